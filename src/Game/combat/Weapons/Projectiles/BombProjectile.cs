using Korvane.Engine;

/// <summary>The sticky bomb: a monster body it touches stops it, and it rides on that monster until it goes off.</summary>
public class BombProjectile : ExplosiveProjectile
{
    protected override void OnTriggerBegin(Collider other) => ProcessCollision(other.SceneObject, applyTntCheck: false);

    protected override void ApplyCollisionEffect(SceneObject other) => Transform.SetParent(other.Transform, true);
}
