/*
 * Replaces the timed start of its base class with one that schedules no expiry, and on use shows
 * the break, leaves the hero's list and destroys its object.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Player.Bonuses;

/// <summary>Waits on the hero, with no time limit, to absorb one lethal hit.</summary>
public class ShieldBonus : Bonus
{
    [Data] private int _blowParticlesCount = 20;
    [Data] private Vector3 _particlesOffset;

    public override void Initialize(CharacterController character)
    {
        if (!character.ActiveBonuses.Contains(this))
            character.ActiveBonuses.Add(this);
        _character = character;
    }

    public override void Use()
    {
        // Falls back to the shield's own place when the hero is gone.
        var position = (_character is not null && _character.IsAlive() ? _character.Transform.Position : Transform.Position) + _particlesOffset;
        ParticlesManager.Instance.ShieldDestruction(position, _blowParticlesCount);
        _character?.ActiveBonuses.Remove(this);
        SceneObject.Destroy(SceneObject);
    }
}
