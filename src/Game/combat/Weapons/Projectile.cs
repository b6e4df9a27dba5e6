using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>Base of everything the hero and its companions fire; pooled in the projectile pool.</summary>
public class Projectile : Behaviour, IPoolableProjectile
{
    public Entity? Owner;

    void IPoolableProjectile.Setup(Entity owner) => Setup(owner);
    Component IPoolableObject.SceneComponent => SceneComponent;
    IPoolableObject IPoolableObject.CreateInstance() => CreateInstance();
    void IPoolableObject.ResetObject() => ResetObject();

    public virtual Component SceneComponent => this;

    public virtual IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public virtual void Setup(Entity owner) => Owner = owner;

    public virtual void ResetObject() => Owner = null;
}
