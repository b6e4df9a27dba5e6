using System.Numerics;

namespace Korvane.Player.Weapons;

/// <summary>A fan of spinning stars at each dash end and bump end.</summary>
public sealed class Shurikens : SpreadingWeapon
{
    public override WeaponType Type => WeaponType.Shurikens;

    public override void Drop(Vector3 dropPosition)
    {
        for (var i = 0; i < 3; i++)
            base.Drop(dropPosition);
    }
}
