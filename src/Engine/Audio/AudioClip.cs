namespace Korvane.Engine;

/// <summary>
/// Mono samples (-1..1) at <see cref="SampleRate"/>. A clip made from a renderer renders on a worker
/// thread from the moment it is made: its length is known at once, and only a read of its samples
/// before the render is done waits for it.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly Task<float[]>? _render;
    private float[]? _samples;

    public AudioClip(float[] samples, int sampleRate)
        : this(samples.Length, sampleRate)
    {
        _samples = samples;
    }

    public AudioClip(int sampleCount, int sampleRate, Func<float[]> render)
        : this(sampleCount, sampleRate)
    {
        _render = Task.Run(render);
    }

    /// <summary>A clip whose samples come from a render already under way (one shared by every clip of the same content).</summary>
    public AudioClip(int sampleCount, int sampleRate, Task<float[]> render)
        : this(sampleCount, sampleRate)
    {
        _render = render;
    }

    private AudioClip(int sampleCount, int sampleRate)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        SampleCount = sampleCount;
        SampleRate = sampleRate;
    }

    public float[] Samples => _samples ??= Rendered();

    public int SampleCount { get; }
    public int SampleRate { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => SampleCount / (float)SampleRate;

    private float[] Rendered()
    {
        var samples = _render!.GetAwaiter().GetResult();
        if (samples.Length != SampleCount)
            throw new InvalidOperationException($"clip '{Path}' rendered {samples.Length} samples, not the {SampleCount} it was made for");
        return samples;
    }
}
