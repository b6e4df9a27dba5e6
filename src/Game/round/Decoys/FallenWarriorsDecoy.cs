/*
 * Records each body's local pose at creation, throws the bodies when the base class's trigger
 * handling calls ProcessBossCollision, and puts the recorded pose back in ResetObject so a pooled
 * decoy can be smashed again. The two pose lists run parallel to the warriors array, so one index
 * must mean the same body in all three.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Level.Decoys;

/// <summary>Fallen warriors lying in the arena: the boss's charge sends their bodies flying.</summary>
public class FallenWarriorsDecoy : BossDecoy
{
    [Data] private Body[] _fallenWarriors = [];
    [Data] private RandomInt32Range _torque = new(-50, 50);
    [Data] private RandomVector2Range _force = new();
    // Kept under the decoy, not in the world: a pooled decoy lies in another arena next time.
    private readonly List<Quaternion> _initialRotations = [];
    private readonly List<Vector3> _initialPositions = [];

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var warrior in _fallenWarriors)
        {
            _initialPositions.Add(warrior.Transform.LocalPosition);
            _initialRotations.Add(warrior.Transform.LocalRotation);
        }
    }

    protected override void ProcessBossCollision()
    {
        base.ProcessBossCollision();
        foreach (var warrior in _fallenWarriors)
        {
            // Has to precede the pushes, since a reset leaves the bodies kinematic and forces do
            // not move a kinematic body.
            warrior.BodyType = BodyType.Dynamic;
            warrior.AddTorque(_torque.GetValue());
            warrior.AddForce(_force.GetValue());
            // Adds to the configured push; with the default torque range the sum stays within -250
            // to 250.
            warrior.AddTorque(GameRandom.Range(-200, 200));
            warrior.AddForce(new Vector2(GameRandom.Range(-800, 800), GameRandom.Range(400, 800)));
        }
    }

    public override void ResetObject()
    {
        base.ResetObject();
        // The second bound makes a reset before OnCreated a no-op, as no pose is recorded yet.
        for (var i = 0; i < _fallenWarriors.Length && i < _initialPositions.Count; i++)
        {
            var warrior = _fallenWarriors[i];
            warrior.BodyType = BodyType.Kinematic;
            warrior.Velocity = Vector2.Zero;
            warrior.AngularVelocity = 0f;
            warrior.Transform.LocalPosition = _initialPositions[i];
            warrior.Transform.LocalRotation = _initialRotations[i];
        }
    }
}
