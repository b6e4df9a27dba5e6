namespace Korvane.Engine;

/// <summary>
/// Plays its clip (once or looping) and any number of one-shots, at its volume and pitch. Sound runs
/// in real time: it goes on while the game's time is stopped. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Data] public AudioClip? Clip;
    [Data] public float Volume = 1f;
    [Data] public float Pitch = 1f;
    [Data] public bool Loop;
    [Data] public bool PlayOnAwake;
    [Data] public bool Mute;

    internal AudioVoice? MainVoice;
    internal int OneShots;

    /// <summary>Its clip or a one-shot is playing.</summary>
    public bool IsPlaying => MainVoice is not null || OneShots > 0;

    /// <summary>Seconds into the clip it plays (0 when stopped).</summary>
    public float Time => MainVoice?.Position ?? 0f;

    /// <summary>Starts the clip from the beginning (again, if it was playing).</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled || System is not { } audio)
            return;
        audio.PlayMain(this, Clip);
    }

    public void Stop() => System?.StopMain(this);

    /// <summary>Plays a clip once over whatever plays; <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled || System is not { } audio)
            return;
        audio.PlayOneShot(this, clip, volumeScale);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisabled() => System?.StopAll(this);

    private AudioSystem? System => Runtime?.GetSystem<AudioSystem>();
}
