using Korvane.Engine;

namespace Korvane.Level;

/// <summary>
/// A column of light over a locked chest waiting in a level (or where the hero comes back): it
/// fades out and returns to the pool a second after it is told to go, or by itself after its delay.
/// </summary>
public class LightPillar : Entity
{
    public const float ReleaseDelay = 1.0f;
    public const string DisappearanceState = "Disappearance";

    [Data] private float _disappearanceDelay;
    private Animator? _animator;
    private DelayedCallHandle _disappearanceDelayedCall;
    private Action? _disappear;
    private Action? _release;

    protected override void OnCreated()
    {
        base.OnCreated();
        _animator = SceneObject.GetComponent<Animator>();
    }

    protected override void OnEnabled()
    {
        if (_disappearanceDelay > 0f)
            DelayedCalls.AfterSeconds(ref _disappearanceDelayedCall, _disappearanceDelay, _disappear ??= Disappear);
    }

    protected override void OnDisabled() => DelayedCalls.Stop(ref _disappearanceDelayedCall);

    public void Disappear()
    {
        if (_animator is not null && _animator.HasState(DisappearanceState))
            _animator.Play(DisappearanceState);
        DelayedCalls.AfterSeconds(ref _disappearanceDelayedCall, ReleaseDelay, _release ??= Release);
    }

    private void Release() => TryDespawn(true);
}
