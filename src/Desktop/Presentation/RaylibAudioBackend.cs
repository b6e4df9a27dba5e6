using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// Plays voices through Raylib's audio device: one sound per clip, an alias of it per playing voice
/// (so one-shots overlap), loops started again when they end. <see cref="TryOpen"/> gives null when
/// there is no audio device, and the game stays silent.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);

    private RaylibAudioBackend() { }

    public static RaylibAudioBackend? TryOpen()
    {
        // Without a device the sound library fills the console with its failed probes; don't ask it.
        if (!MayHaveSoundDevice(OperatingSystem.IsLinux(), Directory.Exists("/dev/snd"), Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            Log.Warning("No audio device: the game runs silent");
            return null;
        }
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
            return new RaylibAudioBackend();
        Log.Warning("No audio device: the game runs silent");
        return null;
    }

    /// <summary>False only where there plainly is none: Linux without sound devices or a sound server to reach.</summary>
    internal static bool MayHaveSoundDevice(bool linux, bool soundDevices, string? soundServer) =>
        !linux || soundDevices || !string.IsNullOrEmpty(soundServer);

    public void Start(AudioVoice voice)
    {
        var alias = Raylib.LoadSoundAlias(SoundOf(voice.Clip));
        voice.BackendState = alias;
        Raylib.SetSoundVolume(alias, voice.Volume);
        Raylib.SetSoundPitch(alias, Math.Max(0.01f, voice.Pitch));
        Raylib.PlaySound(alias);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendState is not Sound alias)
            return;
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
        voice.BackendState = null;
    }

    public void Update(AudioVoice voice)
    {
        if (voice.BackendState is not Sound alias)
            return;
        Raylib.SetSoundVolume(alias, voice.Volume);
        Raylib.SetSoundPitch(alias, Math.Max(0.01f, voice.Pitch));
    }

    public void EndFrame(IReadOnlyList<AudioVoice> playing)
    {
        // A sound plays once; a looping voice is started again as soon as it has finished.
        for (var i = 0; i < playing.Count; i++)
            if (playing[i] is { Loop: true, BackendState: Sound alias } && !Raylib.IsSoundPlaying(alias))
                Raylib.PlaySound(alias);
    }

    public void Shutdown()
    {
        foreach (var sound in _sounds.Values)
            Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
            return sound;
        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // Raylib copies the samples into the sound, so the pinned buffer may go afterwards.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }
}
