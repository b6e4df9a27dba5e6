using Korvane.Entities;
using Korvane.Engine;
using Korvane.Player.Weapons;

namespace Korvane.Units.Followers;

/// <summary>A follower's gun: it fires when its hero's dash ends, so it shoots only once it has moved out.</summary>
public class Shooter : DashingProjectileThrower
{
    [Data] private Projectile? _projectile;

    protected override void OnCreated()
    {
        PlayerOwnedEntity = GetComponent<Follower>();
        ProjectileTemplate = _projectile;
        base.OnCreated();
    }
}
