/*
 * Keeps a fragment in one of two physical states. ResetObject makes it inert, with its box off and
 * its body kinematic and still; Shot, called from Boulder.Explode, switches both on and throws it.
 */
using System.Numerics;
using Korvane.Engine;

/// <summary>A loose fragment of a cracked boulder, thrown about when it blows apart.</summary>
public class BoulderPart : Behaviour, IPoolableLevelObject
{
    private BoulderPart? _original;
    private BoxCollider? _boxCollider2D;
    private Body? _rigidbody2D;

    public Component SceneComponent => this;

    /// <summary>
    /// Looked up on first use and then kept, so neither Shot nor ResetObject depends on an earlier
    /// creation step.
    /// </summary>
    private BoxCollider? BoxCollider => _boxCollider2D ??= SceneObject.GetComponent<BoxCollider>();
    private Body? Rigidbody => _rigidbody2D ??= SceneObject.GetComponent<Body>();

    public IPoolableObject CreateInstance()
    {
        var copy = SceneObject.Instantiate(this);
        copy._original = this;
        return copy;
    }

    public void Setup(PoolableObjectData data)
    {
    }

    public void Shot()
    {
        if (BoxCollider is { } box)
            box.Enabled = true;
        if (Rigidbody is not { } body)
            return;
        // Comes before the force and torque, because a kinematic body does not respond to them.
        body.IsKinematic = false;
        body.Velocity = Vector2.Zero;
        // The sideways force may go either way, but the upward one is at least 400, so the throw
        // is always upward.
        body.AddForce(new Vector2(GameRandom.Range(-400, 400), GameRandom.Range(400, 900)));
        body.AddTorque(GameRandom.Range(-50, 50));
    }

    public void ResetObject()
    {
        if (_original is not null)
        {
            Transform.Rotation = _original.Transform.Rotation;
            Transform.LocalScale = _original.Transform.LocalScale;
        }
        if (BoxCollider is { } box)
            box.Enabled = false;
        if (Rigidbody is { } body)
        {
            body.IsKinematic = true;
            body.Velocity = Vector2.Zero;
        }
    }
}
