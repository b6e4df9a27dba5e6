using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>Frame time, scaled and unscaled, and the fixed physics step.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 1f / 3f;

    /// <summary>Physics steps one frame may run; scaled time beyond them is dropped, so a large time scale or a long frame can't stall the game.</summary>
    public const int MaxStepsPerFrame = 25;

    private readonly Stopwatch _sinceStart = Stopwatch.StartNew();
    private float _timeScale = 1f;
    private bool _refusedScale;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>One global value; 0 stops physics and scaled waits. NaN, infinity and values below 0 are refused (logged once in a row).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                _timeScale = value;
                _refusedScale = false;
                return;
            }
            if (!_refusedScale)
                Log.Warning($"Time scale {value} refused; it stays {_timeScale}");
            _refusedScale = true;
        }
    }

    /// <summary>Scaled seconds since start (advances in steps of the physics step while stepping).</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    /// <summary>Wall-clock seconds since the clock was made, frames or no frames.</summary>
    public double RealtimeSinceStartup => _sinceStart.Elapsed.TotalSeconds;
    public int FrameCount { get; private set; }
    public float FixedDeltaTime => FixedStep;
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Scaled time of the physics steps taken so far.</summary>
    public double FixedTime { get; private set; }

    internal void AdvanceFixed() => FixedTime += FixedStep;

    internal void BeginFrame(float realDelta)
    {
        var unscaled = float.IsNaN(realDelta) ? 0f : Math.Clamp(realDelta, 0f, MaxFrameTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * _timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaled;
        FrameCount++;
    }
}
