using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>A thrown knife: spins away when it bounces, and bounces off the TNT it sets off.</summary>
public class ThrowingKnifeProjectile : ThrowableProjectile
{
    [Data] private float _damage = 1f;

    protected override void OnCreated()
    {
        Damage = _damage;
        base.OnCreated();
    }

    public override void Bounce()
    {
        base.Bounce();
        Rigidbody?.AddTorque(GameRandom.Range(-1000, 1000));
    }

    public override void HandleTnTCollision(SceneObject tnt)
    {
        base.HandleTnTCollision(tnt);
        HandleCollision(2f);
        Bounce();
    }
}
