/*
 * Moves the monster by writing its height on each physics step. Three rays cast down at the ground
 * layer decide the case: with no ground found it falls, otherwise it bobs along the curve or
 * sinks, depending on the landing flag. Touching ground or balloons sets that flag and restarts
 * the curve's clock; the step clears it when the ghost is too high and the curve is going down.
 */
using System.Numerics;
using Korvane.Engine;
using Layers = Layer;

namespace Korvane.Units.Monsters;

/// <summary>
/// A ghost floats a little above the ground and bobs along its velocity curve; over a gap it falls
/// ever faster, and over ground again it sinks until it touches down and rises anew.
/// </summary>
public class Ghost : Monster
{
    public const float XVelocityKeep = 0.95f;
    public const float MaxHeight = 1f;

    private const float RayLength = 1000f;
    private static readonly int GroundMask = 1 << (int)Layers.Ground;

    [Data] private Curve _velocity = Curve.Constant(0f);
    [Data] private float _fallDeceleration;
    [Data] private float _divisor = 1f;
    private bool _isFalling;
    private float _elapsedTime;
    private float _fallVelocity;
    /// <summary>
    /// The highest key value of the curve, or 0 if none is above zero; it serves as the sinking
    /// speed.
    /// </summary>
    private float _maxMovementVelocity;
    private bool _didLanding;

    public bool IsFalling => _isFalling;
    public bool DidLanding => _didLanding;

    protected override void OnCreated()
    {
        base.OnCreated();
        _maxMovementVelocity = 0f;
        foreach (var key in _velocity.Keys)
            _maxMovementVelocity = MathF.Max(_maxMovementVelocity, key.Value);
    }

    protected override void OnPhysicsStep()
    {
        var body = Rigidbody;
        if (body is null)
            return;
        var dt = Runtime!.Clock.FixedDeltaTime;
        var position = body.Position;
        var size = BoxCollider?.Size ?? Vector2.One;
        // Infinity lets the first hit replace it through the minimum.
        var nearest = float.PositiveInfinity;
        var any = false;
        Probe(position, ref nearest, ref any);
        Probe(new Vector2(position.X + size.X / 2f, position.Y + size.Y), ref nearest, ref any);
        Probe(new Vector2(position.X - size.X / 2f, position.Y - size.Y), ref nearest, ref any);

        if (!any)
        {
            if (!_isFalling)
            {
                // The fall starts at the curve's present speed, so leaving the ground causes no
                // jump in speed. With speed 1, deceleration 10 and a step of 0.02 s, the first
                // falling step moves at 0.8 and the next at 0.6.
                _fallVelocity = _velocity.Evaluate(_elapsedTime / _divisor);
                _elapsedTime = 0f;
                _isFalling = true;
            }
            _fallVelocity -= _fallDeceleration * dt;
            position.Y += _fallVelocity * dt;
        }
        else
        {
            _isFalling = false;
            if (_didLanding)
            {
                _elapsedTime += dt;
                var v = _velocity.Evaluate(_elapsedTime / _divisor);
                if (nearest > MaxHeight && _velocity.Evaluate(_elapsedTime - dt / _divisor) > v)
                    _didLanding = false;
                position.Y += v * dt;
            }
            else
            {
                position.Y -= _maxMovementVelocity * dt;
            }
        }
        body.Position = position;
        // Height was set by hand above, so vertical speed is zeroed to keep it from adding to
        // that. Sideways speed decays by a twentieth a step: 10, 9.5, 9.025.
        body.Velocity = new Vector2(XVelocityKeep * body.Velocity.X, 0f);
    }

    protected override void OnContactBegin(Collision collision)
    {
        // Read before the base call, because the hero's attack in there may kill the ghost. The
        // base call also fills ContactPoints for the loop below.
        var wasAlive = IsAlive;
        base.OnContactBegin(collision);
        var layer = collision.SceneObject.Layer;
        if (layer is (int)Layers.Balloons or (int)Layers.Ground)
        {
            _didLanding = true;
            _elapsedTime = 0f;
        }
        else if (layer == (int)Layers.Player && wasAlive)
        {
            foreach (var contact in ContactPoints)
                if (contact.Normal.X <= 0f && contact.Normal.Y > 0f)
                    Rigidbody?.AddForce(new Vector2(0f, -600f));
        }
    }

    /// <summary>
    /// Clears the motion state for the next life; the sinking speed stays, as it depends on the
    /// curve alone.
    /// </summary>
    public override void ResetObject()
    {
        base.ResetObject();
        _didLanding = false;
        _isFalling = false;
        _elapsedTime = 0f;
        _fallVelocity = 0f;
    }

    private static void Probe(Vector2 origin, ref float nearest, ref bool any)
    {
        // A miss leaves both references untouched, so successive calls gather the shortest
        // distance and whether any ray hit.
        var hit = Physics2D.Raycast(origin, -Vector2.UnitY, RayLength, GroundMask);
        if (!hit)
            return;
        any = true;
        nearest = MathF.Min(nearest, hit.Distance);
    }
}
