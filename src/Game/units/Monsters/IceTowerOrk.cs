/*
 * Keeps an ork out of the physics simulation until Kill frees its rotation and pushes it off with
 * random torque and force. ResetObject hides the big eyes, locks the rotation and stops the
 * simulation, so the same object can stand and fall again. Without a rigidbody only the eyes
 * change.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Enviroment;

namespace Korvane.Units.Monsters;

/// <summary>An ork standing on an ice tower: it stands still until the tower falls, then tumbles off wide-eyed.</summary>
public class IceTowerOrk : Entity
{
    [Data] private Vector2 _centerOfMass;
    [Data] private SceneObject? _bigEyes;
    private Body? _rigidbody;

    protected override void OnCreated()
    {
        base.OnCreated();
        _rigidbody = SceneObject.GetComponent<Body>();
        if (_rigidbody is not null)
            _rigidbody.CenterOfMass = _centerOfMass;
        // Added once at creation, not in ResetObject, so a reused ork does not collect several.
        SceneObject.AddComponent<DayNightSpritesController>();
    }

    public void Kill()
    {
        _bigEyes?.SetActive(true);
        if (_rigidbody is null)
            return;
        _rigidbody.FreezeRotation = false;
        _rigidbody.AddTorque(GameRandom.Range(-299, -49));
        // ResetObject leaves the body unsimulated, and in that state neither gravity nor the push
        // would move it.
        _rigidbody.Simulated = true;
        _rigidbody.AddForce(new Vector2(GameRandom.Range(100, 300), GameRandom.Range(100, 300)));
    }

    public override void ResetObject()
    {
        base.ResetObject();
        _bigEyes?.SetActive(false);
        if (_rigidbody is null)
            return;
        _rigidbody.FreezeRotation = true;
        // Both speeds are cleared, or the next fall would start with what was left of this one.
        _rigidbody.Velocity = Vector2.Zero;
        _rigidbody.AngularVelocity = 0f;
        _rigidbody.Simulated = false;
    }
}
