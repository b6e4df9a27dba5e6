using System.Numerics;
using Korvane.Engine;

namespace Korvane.Level.Decoys;

/// <summary>Fallen warriors lying in the arena: the boss's charge sends their bodies flying.</summary>
public class FallenWarriorsDecoy : BossDecoy
{
    [Data] private Body[] _fallenWarriors = [];
    [Data] private RandomInt32Range _torque = new(-50, 50);
    [Data] private RandomVector2Range _force = new();
    private readonly List<float> _initialRotations = [];
    private readonly List<Vector2> _initialPositions = [];

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var warrior in _fallenWarriors)
        {
            _initialPositions.Add(warrior.Position);
            _initialRotations.Add(warrior.Rotation);
        }
    }

    protected override void ProcessBossCollision()
    {
        base.ProcessBossCollision();
        foreach (var warrior in _fallenWarriors)
        {
            warrior.BodyType = BodyType.Dynamic;
            warrior.AddTorque(_torque.GetValue());
            warrior.AddForce(_force.GetValue());
            warrior.AddTorque(GameRandom.Range(-200, 200));
            warrior.AddForce(new Vector2(GameRandom.Range(-800, 800), GameRandom.Range(400, 800)));
        }
    }

    public override void ResetObject()
    {
        base.ResetObject();
        for (var i = 0; i < _fallenWarriors.Length && i < _initialPositions.Count; i++)
        {
            _fallenWarriors[i].Position = _initialPositions[i];
            _fallenWarriors[i].Rotation = _initialRotations[i];
        }
    }
}
