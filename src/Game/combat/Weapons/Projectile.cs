using System.Numerics;
using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>Base of everything the hero and its companions fire; pooled in the projectile pool.</summary>
public class Projectile : Behaviour, IPoolableProjectile
{
    public Entity? Owner;
    protected Body? Rigidbody;
    protected AudioSource? AudioSource;
    protected Transform CachedTransform = null!;
    private Vector3 _initialScale = Vector3.One;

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
    }

    public virtual IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public virtual void Setup(Entity owner) => Owner = owner;

    public virtual void ResetObject()
    {
        Owner = null;
        Transform.LocalScale = _initialScale;
    }

    /// <summary>Back to the pool; a stale call after the object is gone does nothing.</summary>
    protected void ReturnToPool()
    {
        if (this.IsAlive())
            ProjectilesPool.ReleaseInstance(this);
    }

    protected static bool IsMonsterBody(int layer) => layer == (int)global::Layer.Monster || layer == (int)global::Layer.MonsterSkeleton;
}
