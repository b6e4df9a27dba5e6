using Korvane.Engine;

namespace Korvane.Units.Followers;

/// <summary>A shooter whose weapon shows each shot.</summary>
public class AnimatedShooter : Shooter
{
    public const string AttackState = "Attack";

    [Data] private Animator? _weaponAnimator;

    public override void Shoot()
    {
        _weaponAnimator?.Play(AttackState);
        base.Shoot();
    }
}
