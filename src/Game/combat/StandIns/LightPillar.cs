using Korvane.Engine;

/// <summary>
/// Stand-in for the light pillar until the scenery visuals are built: a pooled flash that goes back
/// to its pool after its lifetime.
/// </summary>
public class LightPillar : Entity
{
    [Data] private float _lifetime = 2.2f;

    private DelayedCallHandle _releaseCall;

    protected override void OnEnabled() => DelayedCalls.AfterSeconds(ref _releaseCall, _lifetime, () => TryDespawn(true));

    protected override void OnDisabled() => DelayedCalls.Stop(ref _releaseCall);

    /// <summary>Fades out and goes back to the pool a second later.</summary>
    public void Disappear() => DelayedCalls.AfterSeconds(ref _releaseCall, 1f, () => TryDespawn(true));
}
