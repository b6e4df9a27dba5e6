/*
 * Makes the rigidbody kinematic on top of the vanishing effect and dynamic again on revert.
 */
namespace Korvane.Units.Monsters.DeathEffects;

/// <summary>The body vanishes and stays where it died.</summary>
public class KinematicalCommonDeathEffect : CommonDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        // The base call has already zeroed the velocity, and from here gravity and forces no
        // longer move the body.
        if (Rigidbody is not null)
            Rigidbody.IsKinematic = true;
    }

    public override void Revert()
    {
        base.Revert();
        if (Rigidbody is not null)
            Rigidbody.IsKinematic = false;
    }
}
