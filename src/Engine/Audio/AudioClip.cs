namespace Korvane.Engine;

/// <summary>
/// Mono samples (-1..1) at <see cref="SampleRate"/>. A clip made from a renderer renders on a worker
/// thread: its length is known at once, and only a read of its samples before the render is done
/// waits for it.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly Lazy<Task<float[]>>? _render;
    private float[]? _samples;

    public AudioClip(float[] samples, int sampleRate)
        : this(samples.Length, sampleRate)
    {
        _samples = samples;
    }

    /// <summary>A clip whose render starts at once.</summary>
    public AudioClip(int sampleCount, int sampleRate, Func<float[]> render)
        : this(sampleCount, sampleRate)
    {
        _render = new Lazy<Task<float[]>>(() => Task.Run(render));
        _ = _render.Value;
    }

    /// <summary>
    /// A clip whose samples come from a shared render (one for every clip of the same content), which
    /// starts when it is first asked for, if nothing started it before.
    /// </summary>
    public AudioClip(int sampleCount, int sampleRate, Lazy<Task<float[]>> render)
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

    /// <summary>Whether its samples are rendered or rendering (a clip nothing has asked to hear waits).</summary>
    internal bool IsRendering => _render is null or { IsValueCreated: true };

    public int SampleCount { get; }
    public int SampleRate { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => SampleCount / (float)SampleRate;

    private float[] Rendered()
    {
        var samples = _render!.Value.GetAwaiter().GetResult();
        if (samples.Length != SampleCount)
            throw new InvalidOperationException($"clip '{Path}' rendered {samples.Length} samples, not the {SampleCount} it was made for");
        return samples;
    }
}
