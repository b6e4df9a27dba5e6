using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Player.Weapons;

public sealed class PistolLevelParameters
{
    [Data] private Vector3 _scale = Vector3.One;
    [Data] private float _damage;

    public Vector3 Scale => _scale;
    public float Damage => _damage;
}

/// <summary>One bullet a use, bigger and harder with the level; the muzzle flashes even when no bullet was left.</summary>
public sealed class Pistol : Weapon
{
    [Data] private ThrowableProjectile? _projectileTemplate;
    [Data] private PistolLevelParameters[] _levelParameters = [];
    [Data] private Vector2 _projectileForce = new(1600f, 0f);
    [Data] private ParticleSystem? _particles;
    [Data] private Animator? _animator;

    public override int MaxLevel => _levelParameters.Length;

    public override WeaponType Type => WeaponType.Pistol;

    // Its bullets fly on their own; it keeps no round state.
    public override bool IsReusable => true;

    public override void Use()
    {
        if (Owner is not null && AtLevel(_levelParameters) is { } entry && TakeProjectile(_projectileTemplate) is { } bullet)
        {
            bullet.Transform.LocalScale = entry.Scale;
            bullet.Damage = entry.Damage;
            bullet.Launch(Owner, _projectileForce);
        }
        _animator?.Play("Use");
        Emit(_particles, 30);
        UiAudioManager.Play(AudioSource);
    }
}
