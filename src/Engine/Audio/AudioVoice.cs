namespace Korvane.Engine;

/// <summary>
/// One clip playing on a source: the source's clip, or a one-shot. The engine keeps its position on
/// every host; a backend makes it heard.
/// </summary>
public sealed class AudioVoice
{
    public AudioSource Source { get; internal set; } = null!;
    public AudioClip Clip { get; internal set; } = null!;
    public bool IsOneShot { get; internal set; }
    public bool Loop { get; internal set; }

    /// <summary>Extra volume of a one-shot (1 for the source's own clip).</summary>
    public float VolumeScale { get; internal set; } = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    /// <summary>What the backend should play at now: the source's volume, scale and mute.</summary>
    public float Volume => Source.Mute ? 0f : Math.Clamp(Source.Volume * VolumeScale, 0f, 1f) * ListenerFactor;
    public float Pitch => Source.Pitch;

    /// <summary>The backend's handle for this voice (a sound alias on the desktop).</summary>
    public object? BackendState { get; set; }

    /// <summary>The system's listener volume and pause, applied over the source's own volume.</summary>
    internal float ListenerFactor = 1f;

    internal float SentVolume;
    internal float SentPitch;
}
