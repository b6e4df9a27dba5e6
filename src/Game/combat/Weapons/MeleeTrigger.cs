using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>A trigger of a striking weapon: every monster it touches goes to the weapon's attack.</summary>
public abstract class MeleeTrigger : Behaviour
{
    protected abstract MeleeWeapon? Weapon { get; }

    protected override void OnTriggerBegin(Collider other)
    {
        if (MeleeContact.MonsterOf(other) is { } monster)
            Weapon?.Attack(monster);
        else
            MeleeContact.TriggerTnt(other);
    }
}
