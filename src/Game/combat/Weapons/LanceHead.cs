using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>The striking part of the lance.</summary>
public sealed class LanceHead : MeleeTrigger
{
    [Data] private Lance? _weapon;

    protected override MeleeWeapon? Weapon => _weapon;
}
