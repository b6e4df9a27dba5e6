/*
 * Throws a dead monster's body by physics and makes it solid again for the next life. OnCreated
 * records the gravity scale, Apply frees the rotation and adds a random torque and force, and
 * Revert puts gravity, collider and rotation lock back. Without a rigidbody only the collider and
 * the animator are touched.
 */
using Korvane.UI;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Units.Monsters.DeathEffects;

/// <summary>The body is thrown: it flashes, spins and flies off, harder with a bigger combo.</summary>
public class DefaultDeathEffect : DeathEffect
{
    public const float ThrownGravityScale = 3f;

    private float _initialGravityScale;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Rearm runs this again, so it has to come after Revert; before it, the thrown scale of 3
        // would be stored as the initial one.
        _initialGravityScale = Rigidbody?.GravityScale ?? 1f;
    }

    public override void Apply()
    {
        SetColliderSolid(false);
        // Old speed is cleared first, so the throw comes from the forces below alone.
        StopBody();
        Animator?.SetTrigger("Flash");
        Animator?.SetBool("Pushing", false);
        if (Rigidbody is null)
            return;
        Rigidbody.FreezeRotation = false;
        Rigidbody.GravityScale = ThrownGravityScale;
        Rigidbody.AddTorque(GameRandom.Range(-600, 600));
        // With 0 points k is 1 and each force component is drawn from 200 to 400; with 10 points k
        // is 2 and the range becomes 400 to 800.
        var k = 1f + ComboComponent.Points.Value / 10f;
        Rigidbody.AddForce(new Vector2(k * GameRandom.Range(200, 400), k * GameRandom.Range(200, 400)));
    }

    public override void Revert()
    {
        SetColliderSolid(true);
        StopBody();
        LockRotation();
        if (Rigidbody is not null)
            Rigidbody.GravityScale = _initialGravityScale;
    }
}
