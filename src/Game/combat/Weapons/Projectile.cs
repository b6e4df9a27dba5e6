using System.Numerics;
using Korvane.Engine;
using Korvane.Enviroment;

namespace Korvane.Player.Weapons;

/// <summary>Base of everything the hero and its companions fire; pooled in the projectile pool.</summary>
public class Projectile : Behaviour, IPoolableProjectile
{
    public Entity? Owner;
    protected Body? Rigidbody;
    protected AudioSource? AudioSource;
    protected Transform CachedTransform = null!;
    private Vector3 _initialScale = Vector3.One;
    // Parented to what it hit (a monster, a crate, the ground) rather than to the pool.
    private bool _isStuck;

    void IPoolableProjectile.Setup(Entity owner) => Setup(owner);
    Component IPoolableObject.SceneComponent => SceneComponent;
    IPoolableObject IPoolableObject.CreateInstance() => CreateInstance();
    void IPoolableObject.ResetObject() => ResetObject();

    public virtual Component SceneComponent => this;

    protected override void OnCreated()
    {
        Rigidbody = GetComponent<Body>();
        AudioSource = GetComponent<AudioSource>();
        CachedTransform = Transform;
        _initialScale = Transform.LocalScale;
        if (GetComponent<DayNightSpritesController>() is null)
            SceneObject.AddComponent<DayNightSpritesController>();
    }

    public virtual IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public virtual void Setup(Entity owner) => Owner = owner;

    public virtual void ResetObject()
    {
        Owner = null;
        _isStuck = false;
        Transform.LocalScale = _initialScale;
    }

    /// <summary>Rides on <paramref name="target"/> from now on, until its time is up or the target leaves.</summary>
    protected void StickTo(Transform target)
    {
        Transform.SetParent(target, true);
        _isStuck = true;
    }

    // What it is stuck in went back to its pool or away with its block: it leaves with it instead of
    // riding the target's next use (its own clock stops while it is inactive) or dying with it.
    protected override void OnDisabled()
    {
        if (_isStuck && SceneObject.ActiveSelf && ProjectilesPool.HasInstance && ProjectilesPool.Instance.SceneObject.IsInPlay)
            ReturnToPool();
    }

    /// <summary>Back to the pool; a stale call after the object is gone does nothing.</summary>
    protected void ReturnToPool()
    {
        if (this.IsAlive())
            ProjectilesPool.ReleaseInstance(this);
    }

    protected static bool IsMonsterBody(int layer) => layer == (int)global::Layer.Monster || layer == (int)global::Layer.MonsterSkeleton;
}
