/*
 * Hands the scythe assigned through data to MeleeTrigger as its weapon.
 */
using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>The scythe's blade.</summary>
public sealed class ScytheTrigger : MeleeTrigger
{
    [Data] private ScytheWeapon? _weapon;

    protected override MeleeWeapon? Weapon => _weapon;
}
