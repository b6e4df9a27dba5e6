/*
 * Turns a YAML clip file into an AudioClip in two stages. Load parses and checks the whole
 * description on the calling thread, so a bad note or a negative time is reported at load, and
 * works out the sample count from the parsed voices or loop. It then hands Rendered a closure over
 * that parsed data, which does the synthesis later on a pool thread. Renders is static, so loaders
 * on several threads share it, and clips with the same file text share one task.
 */
using System.Collections.Concurrent;

namespace Korvane.Engine;

/// <summary>
/// Reads a clip from YAML and renders it on a worker thread: <c>sound:</c> one voice or a list of voices mixed, or
/// <c>music:</c> a loop with a <c>tempo</c>, <c>stepsPerBeat</c> and <c>tracks</c> of
/// <c>notes: "C5 - E5 ."</c> with an <c>instrument</c>, or <c>drums: "k . h . s . h ."</c>.
/// A clip's samples depend only on its file's text, so one render serves every runtime of the process
/// (a music loop is megabytes; each test's runtime would otherwise hold its own).
/// </summary>
internal sealed class AudioClipLoader : IAssetLoader
{
    private static readonly string[] YamlExtension = [".yaml"];
    /// <summary>
    /// ReadVoice passes this list to CheckKeys, so a key newly read there has to be added here too.
    /// </summary>
    private static readonly string[] VoiceFields =
        ["waveform", "frequency", "endFrequency", "duration", "attack", "decay", "sustain", "release", "volume", "noise", "duty", "arpeggio", "delay"];

    /// <summary>
    /// Keyed by the file's text, not its path: two files with equal text share a render, and an
    /// edited file gets a new entry. The clips share the sample array itself, so writing into one
    /// clip's Samples changes the others. A render that threw stays stored and rethrows for each
    /// clip that reads it.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<Task<float[]>>> Renders = new();

    public IReadOnlyList<string> Extensions => YamlExtension;

    // Without a sound device nothing reads a clip's samples: it renders only if they are read.
    private static AudioClip Rendered(AssetDatabase assets, string file, int sampleCount, Func<float[]> render)
    {
        var text = ContentYaml.ReadText(file);
        // Two threads racing here may each create a Lazy, but both get the one that was stored,
        // and no task starts until its Value is read. A later caller's closure is dropped, as
        // equal text describes the same sound.
        var shared = Renders.GetOrAdd(text, _ => new Lazy<Task<float[]>>(() => Task.Run(render)));
        if (assets.RendersSoundAhead)
            _ = shared.Value;
        // The count must equal the length the render returns, or AudioClip throws when Samples is
        // first read.
        return new AudioClip(sampleCount, SoundSynth.SampleRate, shared);
    }

    public bool CanLoad(Type type) => type == typeof(AudioClip);

    public object Load(AssetDatabase assets, string file, string resourcePath, Type type)
    {
        var (yaml, root) = PresentationYaml.Open(file);
        yaml.Subject = $"clip '{resourcePath}'";
        yaml.CheckKeys(root, "sound", "music");
        if (PresentationYaml.Get(root, "sound") is { } sound)
        {
            // One voice or a list of them ends up as the same list. The closure below captures it
            // and may run later on another thread, so it must not change after this.
            var voices = new List<SynthVoice>();
            if (sound is YamlList list)
                foreach (var item in list.Children)
                    voices.Add(ReadVoice(yaml, yaml.Mapping(item, "sound")));
            else
                voices.Add(ReadVoice(yaml, yaml.Mapping(sound, "sound")));
            return Rendered(assets, file, SoundSynth.SampleCount(voices), () => SoundSynth.Render(voices));
        }
        if (PresentationYaml.Get(root, "music") is not { } musicNode)
            throw yaml.Error(root, "sound", "a clip is a sound: or a music:");
        var music = yaml.Mapping(musicNode, "music");
        yaml.CheckKeys(music, "tempo", "stepsPerBeat", "tracks");
        var tracks = new List<MusicTrack>();
        foreach (var node in yaml.Items(music, "tracks"))
        {
            var t = yaml.Mapping(node, "tracks");
            yaml.CheckKeys(t, "instrument", "notes", "drums", "volume");
            var drums = PresentationYaml.Get(t, "drums");
            // Drums win when a track has both keys.
            var notes = drums ?? PresentationYaml.Get(t, "notes") ?? throw yaml.Error(t, "notes", "a track has notes: or drums:");
            // Bar lines only help the reader: "C5 - | E5 ." gives the four steps C5, -, E5 and .
            var steps = yaml.Text(notes, drums is null ? "notes" : "drums")
                .Split([' ', '|', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries);
            foreach (var step in steps)
            {
                try
                {
                    // Called only for the FormatException it throws on a bad note; the frequency
                    // is discarded. The catch turns that into an error placed at the track's
                    // steps.
                    if (drums is null && step is not ("-" or "."))
                        MusicSynth.NoteFrequency(step);
                    else if (drums is not null && step is not ("k" or "s" or "h" or "-" or "."))
                        throw new FormatException($"'{step}' is not a drum (k, s, h, . or -)");
                }
                catch (FormatException e)
                {
                    throw yaml.Error(notes, drums is null ? "notes" : "drums", e.Message);
                }
            }
            // The track's own volume is read only when it has no instrument; otherwise the
            // instrument's volume counts.
            var instrument = PresentationYaml.Get(t, "instrument") is { } i
                ? ReadVoice(yaml, yaml.Mapping(i, "instrument"))
                : new SynthVoice { Volume = yaml.Float(t, "volume", 0.5f) };
            tracks.Add(new MusicTrack { Instrument = instrument, Drums = drums is not null, Steps = steps });
        }
        var loop = new MusicLoop
        {
            Tempo = yaml.Float(music, "tempo", 120f),
            StepsPerBeat = yaml.Int(music, "stepsPerBeat", 2),
            Tracks = tracks,
        };
        if (loop.Tempo <= 0f || loop.StepsPerBeat <= 0 || loop.StepCount == 0)
            throw yaml.Error(music, "tempo", "music needs a positive tempo, steps per beat and at least one step");
        return Rendered(assets, file, MusicSynth.SampleCount(loop), () => MusicSynth.Render(loop));
    }

    private static SynthVoice ReadVoice(PresentationYaml yaml, YamlMapping map)
    {
        yaml.CheckKeys(map, VoiceFields);
        var arpeggio = new List<float>();
        foreach (var step in yaml.Items(map, "arpeggio"))
            arpeggio.Add(yaml.Float(step, "arpeggio"));
        var voice = new SynthVoice
        {
            Waveform = yaml.Enum(map, "waveform", Waveform.Square),
            Frequency = yaml.Float(map, "frequency", 440f),
            EndFrequency = PresentationYaml.Get(map, "endFrequency") is { } end ? yaml.Float(end, "endFrequency") : null,
            Duration = yaml.Float(map, "duration", 0.1f),
            Attack = yaml.Float(map, "attack", 0.005f),
            Decay = yaml.Float(map, "decay", 0.05f),
            Sustain = yaml.Float(map, "sustain", 0.7f),
            Release = yaml.Float(map, "release", 0.05f),
            Volume = yaml.Float(map, "volume", 0.5f),
            Noise = yaml.Float(map, "noise", 0f),
            Duty = yaml.Float(map, "duty", 0.5f),
            Arpeggio = arpeggio,
            Delay = yaml.Float(map, "delay", 0f),
        };
        // Zero is allowed for the times but not for the frequency. The error names duration
        // whichever value failed.
        if (voice.Duration < 0 || voice.Attack < 0 || voice.Decay < 0 || voice.Release < 0 || voice.Delay < 0 || voice.Frequency <= 0)
            throw yaml.Error(map, "duration", "times can't be negative and the frequency must be positive");
        return voice;
    }
}
