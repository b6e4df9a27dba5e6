using System.Numerics;

namespace Korvane.Player.Weapons;

/// <summary>What the hero holds when it holds nothing.</summary>
public sealed class NoWeapon : Weapon
{
    public override int MaxLevel => 0;

    public override WeaponType Type => WeaponType.None;

    public override bool IsReusable => true;

    public override void Use()
    {
    }

    public override void Drop(Vector3 dropPosition)
    {
    }
}
