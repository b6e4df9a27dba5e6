/*
 * Enabling runs Spawn, which stops a pending release and goes on to PlaceObject; disabling
 * schedules ReleaseObject for the next frame. Placing hands back the previous entity, takes an
 * inactive one from EntitiesPool with this spawner registered for it, positions it and only then
 * activates it. When a registered entity is released, the pool comes back through the Clear
 * overload that names the entity. All these paths share Instance and the one delayed-call handle.
 */
using System.Numerics;
using Korvane.Engine;

/// <summary>
/// Places one pooled entity at its own place whenever it is enabled, and gives it back one frame
/// after it is disabled (an enable in between cancels that and places anew).
/// </summary>
public abstract class EntitySpawner<TEntity> : Behaviour, IEntitySpawner where TEntity : Entity
{
    [Data] protected TEntity? _template;
    [Data] protected bool _detachFromSpawner;

    private DelayedCallHandle _releaseDelayedCall;
    private Action? _releaseAction;

    public TEntity? Instance { get; protected set; }

    public TEntity? Template => _template;

    public virtual Entity? CertainTemplate => _template;

    public virtual void Spawn()
    {
        DelayedCalls.Stop(ref _releaseDelayedCall);
        PlaceObject();
    }

    public virtual void Clear(bool force)
    {
        Clear(Instance, force, stopRelease: true);
        Instance = null;
    }

    public virtual void Clear(IPoolableObject entity, bool force)
    {
        var typed = (TEntity)entity;
        Clear(typed, force, stopRelease: true);
        // The entity may no longer be Instance, because ReleaseObject forgets it before
        // despawning; a newer Instance must then stay.
        if (ReferenceEquals(typed, Instance))
            Instance = null;
    }

    /// <summary>Makes the entity a child at the spawner's exact place; detached again when asked.</summary>
    protected virtual void SetupInstance(TEntity entity)
    {
        // The order matters: parenting makes the zero local values mean the spawner's own place,
        // and the later detach keeps the world place reached that way.
        entity.Transform.SetParent(Transform, worldPositionStays: false);
        entity.Transform.LocalPosition = Vector3.Zero;
        entity.Transform.LocalRotation = Quaternion.Identity;
        if (_detachFromSpawner)
            entity.Transform.SetParent(null, worldPositionStays: true);
    }

    protected virtual void PlaceObject()
    {
        // Without a template nothing is placed, and an earlier Instance is not released either.
        if (_template is not null)
            PlaceObject(_template);
    }

    protected void PlaceObject(TEntity template)
    {
        ReleaseObject();
        Instance = EntitiesPool.GetInstanceAndRegisterSpawner(this, template, Vector3.Zero, Quaternion.Identity, activateInstance: false);
        SetupInstance(Instance);
        Instance.SceneObject.SetActive(true);
    }

    protected virtual void ReleaseObject()
    {
        var instance = Instance;
        Instance = null;
        ReleaseObject(instance);
    }

    protected static void ReleaseObject(TEntity? entity)
    {
        if (entity.IsAlive())
            entity!.TryDespawn(false);
    }

    protected virtual void Clear(TEntity? entity, bool force, bool stopRelease)
    {
        if (stopRelease)
            DelayedCalls.Stop(ref _releaseDelayedCall);
        // A null or destroyed entity needs no release, but the pending call above is stopped all
        // the same.
        if (!entity.IsAlive())
            return;
        if (force)
            EntitiesPool.ReleaseInstance(entity!, suppressError: true);
        else
            entity!.TryDespawn(true);
    }

    protected override void OnEnabled() => ((IEntitySpawner)this).Spawn();

    protected override void OnDisabled()
    {
        // The delegate is kept after its first use, so later disables allocate no new one.
        if (Instance.IsAlive())
            DelayedCalls.NextFrame(ref _releaseDelayedCall, _releaseAction ??= ReleaseObject);
    }
}
