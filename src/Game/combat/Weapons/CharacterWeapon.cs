using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>One weapon slot of a character: the weapon below the slot's upgrade level, and the one from it.</summary>
[DataOnly]
public sealed class CharacterWeapon : Component
{
    [Data] private Weapon? _basicWeapon;
    [Data] private Weapon? _upgradedWeapon;

    public Weapon? BasicWeapon => _basicWeapon;

    public Weapon? UpgradedWeapon => _upgradedWeapon;
}
