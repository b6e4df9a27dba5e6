namespace Korvane.Engine;

/// <summary>Frame time, scaled and unscaled, and the fixed physics step.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 1f / 3f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>One global value; 0 stops physics and scaled waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Scaled seconds since start (advances in steps of the physics step while stepping).</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup => UnscaledTime;
    public int FrameCount { get; private set; }
    public float FixedDeltaTime => FixedStep;
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Scaled time of the physics steps taken so far.</summary>
    public double FixedTime { get; private set; }

    internal void AdvanceFixed() => FixedTime += FixedStep;

    internal void BeginFrame(float realDelta)
    {
        var unscaled = Math.Clamp(realDelta, 0f, MaxFrameTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * _timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaled;
        FrameCount++;
    }
}
