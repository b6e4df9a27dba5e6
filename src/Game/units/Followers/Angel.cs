/*
 * Answers damage dealt by its owner with a spear, on a cooldown counted in the owner's dashes and
 * not in seconds. MoveOut subscribes to the static damage and dash events; a round reset, the
 * Downhill world and destruction unsubscribe. Both handlers compare the hero with Owner, because
 * the events report other heroes too.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Player.Weapons;
using Korvane.Units.Monsters;

namespace Korvane.Units.Followers;

/// <summary>The angel: hovers behind the hero and hurls a spear at a monster its hero has just hit, once every few dashes.</summary>
public class Angel : TeleportingFollower
{
    [Data] private AngelSpear? _angelSpear;
    [Data] private int _throwCooldown = 2;

    /// <summary>
    /// Dashes still owed before the next throw, ready at zero or below. A throw sets it to 2 by
    /// default, so two dashes bring it back to 0; further dashes take it negative, which still
    /// means ready.
    /// </summary>
    private int _cooldown;
    private bool _subscribed;
    private Action<CharacterController>? _onDashed;
    private Action<Monster, CharacterController?, float>? _onMonsterDamaged;

    public int Cooldown => _cooldown;

    public override void ResetPosition() => CachedTransform.Position = FollowerHome.NearHero(-1.5f, 3.5f);

    public override bool IsReusable => true;

    public override void ResetForRound()
    {
        _cooldown = 0;
        Subscribe(false);
        base.ResetForRound();
    }

    public override void MoveOut()
    {
        base.MoveOut();
        _cooldown = 0;
        Subscribe(true);
    }

    public override void CurrentWorldNameOnChanged(WorldName world)
    {
        base.CurrentWorldNameOnChanged(world);
        if (world == WorldName.Downhill)
            Subscribe(false);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Subscribe(false);
    }

    /// <summary>
    /// The flag makes repeated calls do nothing. Without it a second MoveOut would add the handlers
    /// twice, and each dash would then count double.
    /// </summary>
    private void Subscribe(bool on)
    {
        if (on == _subscribed)
            return;
        _subscribed = on;
        if (on)
        {
            Monster.ReceivedDamage += _onMonsterDamaged ??= OnMonsterDamaged;
            CharacterController.Dashed += _onDashed ??= OnHeroDashed;
            return;
        }
        if (_onMonsterDamaged is not null)
            Monster.ReceivedDamage -= _onMonsterDamaged;
        if (_onDashed is not null)
            CharacterController.Dashed -= _onDashed;
    }

    private void OnHeroDashed(CharacterController hero)
    {
        if (ReferenceEquals(hero, Owner))
            _cooldown--;
    }

    private void OnMonsterDamaged(Monster monster, CharacterController? attacker, float amount)
    {
        if (attacker is null || !ReferenceEquals(attacker, Owner) || _cooldown > 0 || !monster.IsAlive)
            return;
        if (_angelSpear is not null)
        {
            var spear = ProjectilesPool.GetInstance(_angelSpear, activateInstance: true);
            // The template's own position serves as an offset from the angel.
            spear.Transform.Position = CachedTransform.Position + _angelSpear.Transform.Position;
            spear.Transform.Rotation = _angelSpear.Transform.Rotation;
            spear.Setup(this);
            // Must follow the positioning, since the aim is taken from where the spear is now; it
            // also replaces the rotation copied from the template.
            spear.SetTarget(monster);
        }
        _cooldown = _throwCooldown;
    }
}
