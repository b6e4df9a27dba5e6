using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>The striking part of the flail.</summary>
public sealed class FlailHead : MeleeTrigger
{
    [Data] private Flail? _flail;

    protected override MeleeWeapon? Weapon => _flail;
}
