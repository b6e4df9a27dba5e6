using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>A spread of shot with a kick and a cloud of smoke at the muzzle.</summary>
public sealed class Blunderbuss : SpreadingWeapon
{
    [Data] private ParticleSystem? _particles;
    [Data] private Animator? _animator;

    public override WeaponType Type => WeaponType.Blunderbuss;

    public override void Shoot()
    {
        base.Shoot();
        _animator?.Play("Use");
        Emit(_particles, 30);
    }
}
