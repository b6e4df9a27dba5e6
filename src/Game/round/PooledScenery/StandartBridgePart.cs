/*
 * Holds a plank still as a kinematic body until DropDown hands it to physics. OnCreated records
 * the rotation that ResetToDefaults puts back.
 */
using System.Numerics;
using Korvane.Engine;

/// <summary>A plank that falls by gravity once let go.</summary>
public class StandartBridgePart : BridgePart
{
    private Quaternion _startRotation = Quaternion.Identity;
    private Body? _rigidbody;

    protected override void OnCreated()
    {
        _startRotation = Transform.LocalRotation;
        _rigidbody = SceneObject.GetComponent<Body>();
    }

    public override void DropDown()
    {
        if (_rigidbody is not null)
            _rigidbody.IsKinematic = false;
    }

    public override void ResetToDefaults()
    {
        Transform.LocalRotation = _startRotation;
        if (_rigidbody is null)
            return;
        // Both speeds are cleared so that the next DropDown starts from rest, not with the last
        // fall's motion.
        _rigidbody.Velocity = Vector2.Zero;
        _rigidbody.AngularVelocity = 0f;
        _rigidbody.IsKinematic = true;
    }
}
