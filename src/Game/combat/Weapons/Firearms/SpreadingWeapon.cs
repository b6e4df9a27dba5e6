using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Player.Weapons;

/// <summary>One projectile of a spread: its size, the push it leaves with and what it deals.</summary>
public sealed class ProjectileData
{
    [Data] private Vector3 _scale = Vector3.One;
    [Data] private Vector2 _force;
    [Data] private float _damage;

    public Vector3 Scale => _scale;
    public Vector2 Force => _force;
    public float Damage => _damage;
}

public sealed class SpreadingLevelParameters
{
    [Data] private ProjectileData[] _projectilesData = [];

    public ProjectileData[] ProjectilesData => _projectilesData;
}

/// <summary>
/// Fires a fan with every use: one projectile per entry of its level, each with its own force, size
/// and damage, and one sound for the whole shot.
/// </summary>
public abstract class SpreadingWeapon : Weapon
{
    [Data] private ThrowableProjectile? _projectileTemplate;
    [Data] private SpreadingLevelParameters[] _levelParameters = [];

    public override int MaxLevel => _levelParameters.Length;

    // Its projectiles fly on their own; it keeps no round state.
    public override bool IsReusable => true;

    public override void Use() => Shoot();

    public virtual void Shoot()
    {
        if (Owner is null || AtLevel(_levelParameters) is not { } entry)
            return;
        foreach (var data in entry.ProjectilesData)
        {
            if (TakeProjectile(_projectileTemplate) is not { } projectile)
                continue;
            projectile.Transform.LocalScale = data.Scale;
            projectile.Damage = data.Damage;
            projectile.Launch(Owner, data.Force);
        }
        UiAudioManager.Play(AudioSource);
    }
}
