/*
 * Drives audio sources through a headless host and checks what they report and what reaches the
 * audio system and its backend. The constructor writes a short clip into a temp assets root and
 * starts a host on it; xUnit builds a new instance per test, so each test has its own folder and
 * runtime. Tests load that clip or write further ones, then move playback on by stepping the host.
 * The last test turns to the default assets root instead.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("korvane-audio-").FullName;
    private readonly HeadlessHost _host;

    public AudioSourceTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Audio"));
        // Length is duration plus release, 0.2 + 0.1 = 0.3 s; the run times in the tests below are
        // built on that number.
        File.WriteAllText(Path.Combine(_root, "Audio", "Beep.yaml"), "sound: { waveform: sine, frequency: 880, duration: 0.2, release: 0.1 }\n");
        _host = new HeadlessHost(new RuntimeOptions { AssetsRoot = _root });
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private AudioClip Beep => _host.Runtime.Assets.Load<AudioClip>("Audio/Beep");

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_even_with_time_stopped()
    {
        var source = new SceneObject("Sfx").AddComponent<AudioSource>();
        source.Clip = Beep;
        Assert.Equal(0.3f, Beep.Length, 3);

        // Zero freezes whatever runs on scaled time, so progress after this line shows that
        // playback follows unscaled frame time.
        _host.Runtime.Clock.TimeScale = 0f;
        source.Play();
        Assert.True(source.IsPlaying);
        _host.RunSeconds(0.25f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.24f, 0.27f);
        // 0.25 + 0.1 = 0.35 s is past the 0.3 s length, so the source ends by itself.
        _host.RunSeconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_a_higher_pitch_ends_sooner_and_stop_ends_it()
    {
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.Clip = Beep;
        source.Loop = true;
        source.Play();
        // More than three lengths of the clip: a source that ignored Loop would have ended.
        _host.RunSeconds(1f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Loop = false;
        source.Pitch = 2f;
        source.Play();
        // Pitch 2 halves the playing time, 0.3 / 2 = 0.15 s, just inside this run.
        _host.RunSeconds(0.16f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_disabling_the_source_silences_everything()
    {
        var source = new SceneObject("Hero").AddComponent<AudioSource>();
        var audio = _host.Runtime.GetSystem<AudioSystem>()!;
        source.PlayOneShot(Beep);
        source.PlayOneShot(Beep, 0.5f);
        // A null clip is accepted and adds no voice, so the count below stays at 2.
        source.PlayOneShot(null);
        Assert.True(source.IsPlaying);
        Assert.Equal(2, audio.Playing.Count);
        Assert.Equal(0.5f, audio.Playing[1].Volume);

        // Mute reaches voices that are already playing, with no frame stepped in between.
        source.Mute = true;
        Assert.Equal(0f, audio.Playing[0].Volume);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Empty(audio.Playing);
        source.Play();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Writes calls down as text, with the volume as it stood at that moment, so one list
    /// comparison checks both order and values. EndFrame adds nothing, which keeps per-frame noise
    /// out of the list.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = [];

        public void Start(AudioVoice voice) => Calls.Add($"start {voice.Volume}");
        public void Stop(AudioVoice voice) => Calls.Add("stop");
        public void Update(AudioVoice voice) => Calls.Add($"update {voice.Volume}");
        public void EndFrame(IReadOnlyList<AudioVoice> playing) { }
        public void Shutdown() => Calls.Add("shutdown");
    }

    [Fact]
    public void The_backend_hears_of_starts_changes_and_ends()
    {
        var backend = new RecordingBackend();
        _host.Runtime.GetSystem<AudioSystem>()!.Backend = backend;
        var source = new SceneObject("Sfx").AddComponent<AudioSource>();
        source.Clip = Beep;
        source.Volume = 0.5f;
        source.Play();
        // The volume has not changed since the start, so this frame yields no update; the next
        // sends 0.25 once, and the one after it nothing.
        _host.Step();
        source.Volume = 0.25f;
        _host.Step();
        _host.Step();
        // Carries the voice past its 0.3 s, so the stop comes from the clip ending and shutdown
        // has no voice left to stop.
        _host.RunSeconds(0.4f);
        _host.Runtime.Shutdown();
        Assert.Equal(["start 0.5", "update 0.25", "stop", "shutdown"], backend.Calls);
    }

    [Theory]
    [InlineData("sound: { waveform: sine, pich: 2 }", "Bad.yaml:1: clip 'Audio/Bad', field 'pich': unknown field")]
    [InlineData("music: { tracks: [ { notes: \"C4 X9\" } ] }", "Bad.yaml:1: clip 'Audio/Bad', field 'notes': 'X9' is not a note (C4, F#5, Bb3)")]
    [InlineData("music: { tracks: [ { drums: \"k q\" } ] }", "Bad.yaml:1: clip 'Audio/Bad', field 'drums': 'q' is not a drum (k, s, h, . or -)")]
    [InlineData("tune: {}", "Bad.yaml:1: clip 'Audio/Bad', field 'tune': unknown field")]
    public void Bad_clips_name_the_file_the_line_and_the_field(string yaml, string message)
    {
        File.WriteAllText(Path.Combine(_root, "Audio", "Bad.yaml"), yaml + "\n");
        var e = Assert.Throws<ContentException>(() => _host.Runtime.Assets.Load<AudioClip>("Audio/Bad"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Without_a_sound_device_a_clip_renders_only_when_its_samples_are_read()
    {
        // A tone of its own: renders are shared by every clip of the same text in the process.
        var frequency = 200 + Random.Shared.Next(100_000) / 100f;
        // The invariant culture keeps a decimal point; a decimal comma would split the value
        // inside the YAML braces.
        File.WriteAllText(Path.Combine(_root, "Audio", "Quiet.yaml"), $"sound: {{ waveform: sine, frequency: {frequency.ToString(System.Globalization.CultureInfo.InvariantCulture)}, duration: 0.1 }}\n");
        File.WriteAllText(Path.Combine(_root, "Audio", "Heard.yaml"), $"sound: {{ waveform: square, frequency: {frequency.ToString(System.Globalization.CultureInfo.InvariantCulture)}, duration: 0.1 }}\n");
        var assets = _host.Runtime.Assets;

        var quiet = assets.Load<AudioClip>("Audio/Quiet");
        Assert.False(quiet.IsRendering);
        Assert.True(quiet.Length >= 0.1f);
        // Reading Samples starts the render and waits for it. IsRendering is still true
        // afterwards: it tells that a render was begun, not that one is unfinished.
        Assert.Equal(quiet.SampleCount, quiet.Samples.Length);
        Assert.True(quiet.IsRendering);

        // With a backend set, loading alone begins the render. The square wave makes this text
        // differ from Quiet, so the render above can't be the one reported.
        _host.Runtime.GetSystem<AudioSystem>()!.Backend = new RecordingBackend();
        Assert.True(assets.Load<AudioClip>("Audio/Heard").IsRendering);
    }

    [Fact]
    public void Every_clip_under_audio_renders()
    {
        var assets = new AssetDatabase(AssetDatabase.FindDefaultRoot());
        var paths = assets.List("Audio", ".yaml").ToList();
        Assert.NotEmpty(paths);
        foreach (var path in paths)
        {
            var clip = assets.Load<AudioClip>(path);
            Assert.True(clip.Length > 0f, path);
            // The floor catches a clip that renders to near silence, the ceiling one that goes
            // over the synth's peak.
            Assert.InRange(clip.Samples.Max(MathF.Abs), 0.05f, SoundSynth.Peak);
        }
    }
}
