/*
 * Shows the frightened eyes, turns the collider into a trigger and spins the body; Revert undoes
 * the three. The eyes and the collider change even when there is no rigidbody to spin.
 */
using Korvane.Engine;

namespace Korvane.Units.Monsters.DeathEffects;

/// <summary>The mountain ork topples backwards with big frightened eyes.</summary>
public class MountainOrkDeathEffect : DeathEffect
{
    [Data] private SceneObject? _bigEyes;

    public override void Apply()
    {
        _bigEyes?.SetActive(true);
        if (BoxCollider is not null)
            BoxCollider.IsTrigger = true;
        if (Rigidbody is null)
            return;
        Rigidbody.FreezeRotation = false;
        // The torque is always negative, so the ork turns the same way each time and only the
        // strength varies.
        Rigidbody.AddTorque(GameRandom.Range(-500, -50));
    }

    public override void Revert()
    {
        _bigEyes?.SetActive(false);
        if (BoxCollider is not null)
            BoxCollider.IsTrigger = false;
        LockRotation();
    }
}
