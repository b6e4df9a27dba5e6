using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Player.Weapons;

/// <summary>One knife of a throw: where it leaves the hero and what flies.</summary>
public sealed class KnifeData
{
    [Data] private Vector3 _offset;
    [Data] private ThrowableProjectile? _template;

    public Vector3 Offset => _offset;
    public ThrowableProjectile? Template => _template;
}

public sealed class KnivesLevelParameters
{
    [Data] private KnifeData[] _knivesData = [];

    public KnifeData[] KnivesData => _knivesData;
}

/// <summary>Throws every knife of its level at once, all with one force.</summary>
public sealed class Knives : Weapon
{
    [Data] private KnivesLevelParameters[] _levelParameters = [];
    [Data] private Vector2 _projectileForce = new(1400f, 0f);

    public override int MaxLevel => _levelParameters.Length;

    public override WeaponType Type => WeaponType.Knives;

    // Its knives fly on their own; it keeps no round state.
    public override bool IsReusable => true;

    public override void Use()
    {
        if (Owner is null || _levelParameters.Length == 0)
            return;
        var knives = _levelParameters[Math.Clamp(Level.Value - 1, 0, _levelParameters.Length - 1)].KnivesData;
        foreach (var knife in knives)
        {
            if (knife.Template is null || ProjectilesPool.GetInstance(knife.Template, true) is not { } projectile)
                continue;
            projectile.Transform.Position = Owner.Transform.Position + knife.Offset;
            projectile.Transform.Rotation = knife.Template.Transform.Rotation;
            projectile.Launch(Owner, _projectileForce);
        }
        UiAudioManager.Play(AudioSource);
    }

    public override void Drop(Vector3 dropPosition)
    {
        for (var i = 0; i < 3; i++)
            base.Drop(dropPosition);
    }
}
