namespace Korvane.Engine;

/// <summary>
/// One synthesised sound: a waveform (with some noise mixed in) gliding from <see cref="Frequency"/>
/// to <see cref="EndFrequency"/>, shaped by an attack / decay / sustain / release envelope, optionally
/// stepping through <see cref="Arpeggio"/> (semitones above the base, equal steps over the duration).
/// </summary>
public sealed class SynthVoice
{
    public Waveform Waveform { get; init; } = Waveform.Square;
    public float Frequency { get; init; } = 440f;

    /// <summary>Where the pitch ends (exponential glide); null keeps it.</summary>
    public float? EndFrequency { get; init; }

    /// <summary>Seconds from the start of the note to the start of the release.</summary>
    public float Duration { get; init; } = 0.1f;
    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.05f;
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.05f;
    public float Volume { get; init; } = 0.5f;

    /// <summary>0..1: how much white noise replaces the waveform.</summary>
    public float Noise { get; init; }

    /// <summary>Width of the high part of a square wave (0.5 is even).</summary>
    public float Duty { get; init; } = 0.5f;
    public IReadOnlyList<float> Arpeggio { get; init; } = [];

    /// <summary>Seconds after the sound's start that this voice begins.</summary>
    public float Delay { get; init; }

    public float TotalLength => Delay + Duration + Release;
}
