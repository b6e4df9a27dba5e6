using Korvane.Engine;

namespace Korvane.Units.Followers;

/// <summary>A follower's spear: the thrown spear with the follower's own damage.</summary>
public class FollowerSpearProjectile : ThrowingSpearProjectile
{
    [Data] private float _spearDamage = 1f;

    protected override void OnCreated()
    {
        base.OnCreated();
        Damage = _spearDamage;
    }
}
