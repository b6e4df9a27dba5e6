/*
 * Pushes the spear toward a monster and turns it to match when SetTarget is called, so the caller
 * must place it first. Attaching it to a transform disables the component, and ResetObject enables
 * it again for the next use.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Units.Followers;

/// <summary>The Angel's spear: flung at a monster just ahead of where it stands, pointing along its flight.</summary>
public class AngelSpear : FollowerSpearProjectile
{
    [Data] private float _forceMultiplier = 900f;

    public void SetTarget(Monster target)
    {
        var aim = target.Transform.Position + new Vector3(1.5f, 0.5f, 0f);
        var d = aim - Transform.Position;
        if (d.LengthSquared() > 0f)
            d = Vector3.Normalize(d);
        GetComponent<Body>()?.AddForce(new Vector2(d.X, d.Y) * _forceMultiplier);
        // Zero rotation stands for flight straight up: d.Y = 1 gives 90 - 90 = 0 degrees, and
        // level flight gives -90.
        var degrees = MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * 57.29578f - 90f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    public override void AttachToTransform(Transform target)
    {
        base.AttachToTransform(target);
        Enabled = false;
    }

    public override void ResetObject()
    {
        base.ResetObject();
        Enabled = true;
    }
}
