using Korvane.Engine;

/// <summary>
/// Ramps the global time scale down to a target and back up to 1. The curve gives the step of each
/// frame (a share of the ramp's whole change) over the ramp's normalised time, not a position on it.
/// </summary>
public sealed class SlowMotionController : Behaviour
{
    public static SlowMotionController? Instance { get; private set; }

    [Data] private Curve _curve = Curve.Constant(0.1f);
    private float _targetScale = 1f;
    private bool _scalingDown;
    private bool _restoring;
    [Data] private float _scalingTime = 0.5f;
    private float _scalingTimer;
    private float _timeScale = 1f;
    private float _scaleDelta;
    [Data] private float _restoringTime = 0.5f;
    private DelayedCallHandle _restoreCall;
    private Action? _restoreAction;

    public bool IsScalingDown => _scalingDown;

    public bool IsRestoring => _restoring;

    /// <summary>Seconds spent in the running ramp.</summary>
    public float ScalingTimer => _scalingTimer;

    internal void SetUp(Curve curve, float scalingTime, float restoringTime)
    {
        _curve = curve;
        _scalingTime = scalingTime;
        _restoringTime = restoringTime;
    }

    private Clock Clock => Runtime!.Clock;

    protected override void OnFirstFrame() => Instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
        DelayedCalls.Stop(ref _restoreCall);
    }

    /// <summary>Starts a slow-down to the scale; restores by itself after the time (game seconds) when asked.</summary>
    public void DecreaseTimeScale(float scale, bool isAutoStoped, float time)
    {
        Log.Info("DecreaseTimeScale");
        _targetScale = scale;
        _scalingDown = true;
        _restoring = false;
        var current = Clock.TimeScale;
        _timeScale = current;
        _scalingTimer = 0f;
        _scaleDelta = current - scale;
        // Already slowed: resume the ramp where this scale would lie on it.
        if (current < 1f)
            _scalingTimer = (current - scale) * _scalingTime / (1f - scale);
        if (isAutoStoped)
            DelayedCalls.AfterSeconds(ref _restoreCall, time, _restoreAction ??= RestoreTimeScale);
    }

    public void RestoreTimeScale()
    {
        Log.Info("RestoreTimeScale");
        _scalingDown = false;
        _restoring = true;
        _scalingTimer = 0f;
        var current = Clock.TimeScale;
        _timeScale = current;
        _scaleDelta = 1f - current;
        _targetScale = 1f;
    }

    protected override void OnFrame()
    {
        var clock = Clock;
        var dt = clock.DeltaTime;
        if (_scalingDown)
        {
            _scalingTimer += dt;
            _timeScale -= _scaleDelta * _curve.Evaluate(_scalingTimer / _scalingTime);
            Log.Info("_timeScale " + _timeScale);
            clock.TimeScale = _timeScale;
            if (_scalingTimer >= _scalingTime || _targetScale >= _timeScale)
            {
                _scalingDown = false;
                _scalingTimer = 0f;
                clock.TimeScale = _targetScale;
                return;
            }
        }
        if (_restoring)
        {
            _scalingTimer += dt;
            _timeScale += _scaleDelta * _curve.Evaluate(_scalingTimer / _scalingTime);
            clock.TimeScale = _timeScale;
            if (_scalingTimer >= _restoringTime || _timeScale >= _targetScale)
            {
                _restoring = false;
                _scalingTimer = 0f;
                clock.TimeScale = 1f;
            }
        }
    }
}
