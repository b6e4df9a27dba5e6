using System.Numerics;
using Korvane.Engine;

namespace Korvane.Level.Chests;

/// <summary>Drifts the chest down and forward at a steady speed, as under a parachute.</summary>
public sealed class ParachutingChestBehaviour : Behaviour
{
    public static readonly Vector2 Velocity = new(5.25f, -3f);

    private Body? _rigidbody;

    protected override void OnCreated() => _rigidbody = SceneObject.GetComponent<Body>();

    protected override void OnPhysicsStep()
    {
        if (_rigidbody is not null)
            _rigidbody.Velocity = Velocity;
    }
}
