/*
 * Releases a group of child spawners together with their shared parent. Disabling queues a release
 * for the next frame, and enabling again before then cancels it.
 */
using Korvane.Engine;

namespace Korvane.Units.Monsters.Spawners;

/// <summary>A pooled piece holding spawners, placed and released as one.</summary>
public class SpawnGroup : Entity
{
    private readonly List<IEntitySpawner> _spawners = [];
    private DelayedCallHandle _releaseDelayedCall;
    private Action? _release;

    protected override void OnCreated()
    {
        base.OnCreated();
        SceneObject.GetComponentsInChildren(_spawners, includeInactive: true);
    }

    protected override void OnEnabled() => DelayedCalls.Stop(ref _releaseDelayedCall);

    protected override void OnDisabled() => DelayedCalls.NextFrame(ref _releaseDelayedCall, _release ??= Release);

    public override void TryDespawn(bool suppressError = false)
    {
        // The spawners are cleared before the group itself is despawned.
        foreach (var spawner in _spawners)
            spawner.Clear(false);
        base.TryDespawn(suppressError);
        // Comes after the base call, so a release that OnDisabled queued during it is dropped too.
        DelayedCalls.Stop(ref _releaseDelayedCall);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        DelayedCalls.Stop(ref _releaseDelayedCall);
    }

    private void Release() => EntitiesPool.ReleaseInstance(this, suppressError: true);
}
