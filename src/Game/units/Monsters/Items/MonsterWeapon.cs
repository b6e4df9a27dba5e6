/*
 * Reacts to what enters a monster's weapon: the hero goes to OnCharacterCollision, which a
 * subclass can replace, and a TNT box is detonated if the template allows it. When the owner dies
 * the weapon is either hidden or left visible with its colliders off. ResetObject shows it and
 * turns the colliders on again.
 */
using Korvane.Engine;
using Layers = Layer;

namespace Korvane.Units.Monsters;

/// <summary>A weapon in a monster's hands: lethal to the hero while the monster lives, harmless after.</summary>
public class MonsterWeapon : MonsterItem
{
    [Data] private bool _collidesWithTnT;

    private readonly List<Collider> _colliders = [];

    /// <summary>
    /// Inactive children are included, so their colliders are switched off and on with the others.
    /// </summary>
    protected override void OnCreated() => SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);

    protected override void OnTriggerBegin(Collider other)
    {
        var layer = other.Layer;
        if (layer == (int)Layers.Player)
        {
            // The collider may sit on a child of the hero, so the controller is looked up through
            // the parents.
            if (other.SceneObject.GetComponentInParent<CharacterController>() is { } hero)
                OnCharacterCollision(hero);
        }
        else if (layer == (int)Layers.TntBox && _collidesWithTnT)
        {
            other.SceneObject.GetComponentInParent<Tnt>()?.Detonate();
        }
    }

    protected virtual void OnCharacterCollision(CharacterController hero) => hero.DeathAhead();

    protected override void OnMonsterDied(Monster monster)
    {
        // Hiding the whole object makes switching single colliders needless.
        if (_hideOnDeath)
        {
            base.OnMonsterDied(monster);
            return;
        }
        foreach (var collider in _colliders)
            collider.Enabled = false;
    }

    public override void ResetObject()
    {
        base.ResetObject();
        foreach (var collider in _colliders)
            collider.Enabled = true;
    }
}
