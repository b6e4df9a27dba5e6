/*
 * Turns physics contacts into blows and deaths. A sideways touch by the hero makes the hero
 * attack, at most once per HitPeriod, while trigger zones and blasts go straight to Kill.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Layers = Layer;

namespace Korvane.Units.Monsters;

public partial class Monster
{
    protected override void OnContactBegin(Collision collision)
    {
        // Filled before the early return, because overrides read these points after calling the
        // base.
        collision.GetContacts(ContactPoints);
        if (!IsAlive || collision.SceneObject.Layer != (int)Layers.Player)
            return;

        foreach (var contact in ContactPoints)
        {
            // Exactly sideways: the hero ran into the monster rather than landing on it.
            if (!(contact.Normal.X > 0f && contact.Normal.Y == 0f))
                continue;
            var hero = collision.SceneObject.GetComponentInParent<CharacterController>();
            if (hero is null || _isHit)
                continue;

            // Read before the attack, so the test below uses the weapon held at the moment of the
            // blow.
            var weapon = ActiveWeaponType(hero);
            hero.Attack(this);
            // Blocks further blows, including those from the remaining points of this same
            // contact, until the delayed call clears it.
            _isHit = true;
            DelayedCalls.AfterSeconds(ref _hitDelayedCall, HitPeriod, _clearHit ??= ClearHit);

            if (IsAlive || (weapon == WeaponType.Hammer && !hero.IsBallistic))
            {
                // Zero damage: this reports the clash itself, as any damage is reported by
                // ReceiveDamage.
                ReceivedDamage.SafeInvoke(this, hero, 0f);
                GameController.PlayerCharacter?.Bump(true);
            }
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var layer = other.Layer;
        // Death recognises a fall by the source's name, not by this layer, so the zone's object is
        // passed on.
        if (layer == (int)Layers.FallTrigger)
            Kill(other.SceneObject, DeathType.Undefined);
        else if (layer == (int)Layers.HeroBombBlast)
            Kill(null, DeathType.Undefined);
        else if (other.CompareTag("BossDeath") || layer == (int)Layers.DeathTrigger)
            Kill(other.SceneObject, DeathType.Undefined);
    }

    private void ClearHit() => _isHit = false;

    private static WeaponType ActiveWeaponType(CharacterController hero) => hero.WeaponsComponent?.ActiveWeapon?.Type ?? WeaponType.None;
}
