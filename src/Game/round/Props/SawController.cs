using Korvane.Engine;

/// <summary>A saw that rises and sinks for ever, pausing at the top and at the bottom.</summary>
public class SawController : Behaviour
{
    public const string UpState = "Up";
    public const string DownState = "Down";

    [Data] private float _pauseBot = 1f;
    [Data] private float _pauseTop = 1f;
    [Data] private float _startDelay;
    private Animator? _animator;
    private DelayedCallHandle _cycleCall;
    private Action? _goUp;
    private Action? _goDown;

    protected override void OnFirstFrame()
    {
        _animator = SceneObject.GetComponent<Animator>();
        DelayedCalls.AfterSeconds(ref _cycleCall, _startDelay, _goUp ??= GoUp);
    }

    protected override void OnDestroyed() => DelayedCalls.Stop(ref _cycleCall);

    // A step that outlives its saw does nothing.
    private void GoUp()
    {
        if (!this.IsAlive())
            return;
        _animator?.Play(UpState);
        DelayedCalls.AfterSeconds(ref _cycleCall, _pauseTop, _goDown ??= GoDown);
    }

    private void GoDown()
    {
        if (!this.IsAlive())
            return;
        _animator?.Play(DownState);
        DelayedCalls.AfterSeconds(ref _cycleCall, _pauseBot, _goUp ??= GoUp);
    }
}
