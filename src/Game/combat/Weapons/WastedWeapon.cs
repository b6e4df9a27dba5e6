using System.Numerics;
using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>
/// Debris of a dropped weapon: tossed up with a spin, gone after its lifetime, and kept then for the
/// next debris of its template, which comes in at rest as a new one.
/// </summary>
public sealed class WastedWeapon : Behaviour
{
    [Data] private float _verticalForce;
    [Data] private float _lifetime;

    protected override void OnRenewed()
    {
        if (GetComponent<Body>() is { } body)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
    }

    protected override void OnFirstFrame()
    {
        if (GetComponent<Body>() is { } body)
        {
            body.AddForce(new Vector2(GameRandom.Range(-300, 300), GameRandom.Range(_verticalForce, 2f * _verticalForce)));
            body.AddTorque(GameRandom.Range(-500, 500));
        }
        Runtime!.DestroyForReuse(SceneObject, _lifetime);
    }
}
