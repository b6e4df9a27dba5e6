using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>A heavy ball: it goes off at its fuse's end, or at once when it strikes a monster.</summary>
public sealed class Cannonball : ExplosiveProjectile
{
    protected override void OnContactBegin(Collision collision) => ProcessCollision(collision.SceneObject, applyTntCheck: false);

    protected override void ApplyCollisionEffect(SceneObject other) => DetonateNow();
}
