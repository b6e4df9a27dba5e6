namespace Korvane.Engine;

/// <summary>Mono samples (-1..1) at <see cref="SampleRate"/>, rendered when the clip loads.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(float[] samples, int sampleRate)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        Samples = samples;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;
}
