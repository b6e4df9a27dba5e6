/*
 * Pulls uncollected coins within the radius towards this object on each physics step, only moving
 * them and leaving the collecting to other code.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Player.Bonuses;

/// <summary>What a magnet bonus does while it lasts: idle coins near the hero drift in to be collected.</summary>
public sealed class CoinMagnet : Behaviour
{
    /// <summary>
    /// One buffer shared by all magnets, filled and cleared within a single step.
    /// </summary>
    private static readonly List<Collider> Found = [];
    private static readonly int PickupsMask = Physics2D.MaskOf((int)global::Layer.Default);

    [Data] private float _radius = 6f;
    [Data] private float _speed = 14f;

    protected override void OnPhysicsStep()
    {
        var centre = Transform.Position;
        var step = _speed * Runtime!.Clock.FixedDeltaTime;
        Physics2D.OverlapCircleAll(new Vector2(centre.X, centre.Y), _radius, PickupsMask, Found);
        foreach (var collider in Found)
        {
            if (collider.SceneObject.GetComponent<CollectableResource>() is not { IsCollected: false } coin)
                continue;
            var position = coin.Transform.Position;
            var towards = new Vector3(centre.X - position.X, centre.Y - position.Y, 0f);
            var distance = towards.Length();
            // Snapping within one step stops a coin overshooting and keeps a zero distance out of
            // the division. At speed 14 and a 0.02 s step, that is 0.28 units. The coin's own Z is
            // kept.
            coin.Transform.Position = distance <= step ? new Vector3(centre.X, centre.Y, position.Z) : position + towards / distance * step;
        }
        Found.Clear();
    }
}
