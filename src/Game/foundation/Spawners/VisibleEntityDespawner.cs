using Korvane.Engine;

/// <summary>
/// Sits on the object that carries an entity's sprite and returns the entity to its pool once that
/// sprite has stayed out of every camera's view for the delay. Only the change from seen to unseen
/// starts the countdown: an entity never seen is never released by it.
/// </summary>
public sealed class VisibleEntityDespawner : Behaviour
{
    [Data] private float _releaseDelay;
    [Data] private Entity? _targetEntity;

    private DelayedCallHandle _releaseDelayedCall;
    private Action? _release;

    public void Setup(Entity targetEntity, float releaseDelay)
    {
        _targetEntity = targetEntity;
        _releaseDelay = releaseDelay;
    }

    /// <summary>Whether the sprite has been in some camera's view since the entity was last reset.</summary>
    public bool WasSeen { get; private set; }

    public void ResetObject()
    {
        DelayedCalls.Stop(ref _releaseDelayedCall);
        WasSeen = false;
    }

    protected override void OnBecameInvisible() =>
        DelayedCalls.AfterSeconds(ref _releaseDelayedCall, _releaseDelay, _release ??= Release);

    protected override void OnBecameVisible()
    {
        WasSeen = true;
        DelayedCalls.Stop(ref _releaseDelayedCall);
    }

    protected override void OnDisabled() => DelayedCalls.Stop(ref _releaseDelayedCall);

    private void Release()
    {
        _targetEntity?.DespawnOutOfView();
    }
}
