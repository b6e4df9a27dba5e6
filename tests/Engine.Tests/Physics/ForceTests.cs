/*
 * Checks how pushes, gravity and direct settings reach a body: a force waits for the next physics
 * step, while an impulse changes velocity at once. The tests build a PhysicsScene, mostly with a
 * frame time of 0.02 s so that one frame runs one step, then change the body, run frames and
 * compare with hand-worked numbers. PushOnEnable supplies a push from inside activation, before
 * the body has joined the world. PushBeforeJoiningTests uses it to check that such a push is held
 * until the body joins and is then used up.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Physics;

public sealed class ForceTests
{
    /// <summary>
    /// With gravity scaled to zero and nothing near enough to touch, velocity changes only through
    /// what a test applies. The box helper freezes rotation, so a test that needs spin must clear
    /// FreezeRotation itself.
    /// </summary>
    private static (PhysicsScene Scene, Body Body) Floating(float frameTime, float mass = 2f)
    {
        var s = new PhysicsScene(frameTime);
        var o = s.Box("Box", new(0, 10), new(1, 1), BodyType.Dynamic);
        var body = o.GetComponent<Body>()!;
        body.Mass = mass;
        body.GravityScale = 0;
        return (s, body);
    }

    [Fact]
    public void A_force_acts_over_the_next_step_and_forces_of_several_frames_add_up()
    {
        // One step per frame: velocity changes by force x step / mass.
        var (s, body) = Floating(0.02f);
        // 10 x 0.02 / 2 = 0.1. The second step adds nothing, which shows that a force is used up
        // by the step that applies it.
        body.AddForce(new(10, 0));
        s.Host.Step();
        Assert.Equal(0.1f, body.Velocity.X, 5);
        s.Host.Step();
        Assert.Equal(0.1f, body.Velocity.X, 5);

        // A step every fourth frame: three frames of forces, then one step applies them all.
        var (slow, b2) = Floating(0.005f);
        // Frames of 0.005 s fill a 0.02 s step only on the fourth, so velocity stays zero until
        // then. The three forces sum to 30, and 30 x 0.02 / 2 = 0.3.
        for (var frame = 0; frame < 3; frame++)
        {
            b2.AddForce(new(0, 10));
            slow.Host.Step();
            Assert.Equal(0f, b2.Velocity.Y);
        }
        slow.Host.Step();
        Assert.Equal(0.3f, b2.Velocity.Y, 5);
    }

    [Fact]
    public void An_impulse_changes_velocity_at_once_and_torque_turns_unless_rotation_is_frozen()
    {
        var (s, body) = Floating(0.02f);
        // An impulse is divided by mass without the step time, (4, -2) / 2 = (2, -1), and is read
        // back before any step runs.
        body.AddForce(new(4, -2), ForceMode.Impulse);
        Assert.Equal(new Vector2(2, -1), body.Velocity);

        body.FreezeRotation = false;
        body.Mass = 1;
        body.AddTorque(1f);
        s.Host.Step();
        // A unit box of mass 1 has inertia 1/6: 1 x 0.02 x 6 rad/s.
        Assert.Equal(0.12f * 180f / MathF.PI, body.AngularVelocity, 2);

        // Spin is cleared first, so anything read after the step could only come from the torque
        // on the frozen body.
        body.AngularVelocity = 0;
        body.FreezeRotation = true;
        body.AddTorque(1f);
        s.Host.Step();
        Assert.Equal(0f, body.AngularVelocity);
    }

    /// <summary>
    /// Scaled time decides how many 0.02 s steps fit: ten frames at half speed cover 0.1 s, so five
    /// steps and about -0.98 units per second. At zero no step runs.
    /// </summary>
    public static TheoryData<float, int, float> TimeScales => new()
    {
        { 1f, 10, -9.81f * 0.02f * 10 },
        { 0.5f, 10, -9.81f * 0.02f * 5 },
        { 0f, 10, 0f },
    };

    [Theory]
    [MemberData(nameof(TimeScales))]
    public void Gravity_steps_follow_the_time_scale(float timeScale, int frames, float expectedVelocity)
    {
        var (s, body) = Floating(0.02f);
        body.GravityScale = 1;
        s.Host.Runtime.Clock.TimeScale = timeScale;
        // Kept for the zero time scale, where the position must match exactly and not just nearly.
        var start = body.Position;
        s.Run(frames);
        Assert.Equal(expectedVelocity, body.Velocity.Y, 4);
        if (timeScale == 0)
            Assert.Equal(start, body.Position);
    }

    [Fact]
    public void Gravity_scale_multiplies_gravity()
    {
        var (s, body) = Floating(0.02f);
        body.GravityScale = 3;
        s.Run(5);
        Assert.Equal(-9.81f * 3 * 0.02f * 5, body.Velocity.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_switches_to_dynamic_and_back()
    {
        var s = new PhysicsScene(0.02f);
        var o = s.Box("Coin", new(0, 5), new(0.5f, 0.5f), BodyType.Kinematic);
        var body = o.GetComponent<Body>()!;
        // A kinematic body ignores this force and must not store it either: the velocity checked
        // after the switch to dynamic below holds only three-fold gravity on Y, -0.5886.
        body.AddForce(new(0, 100));
        s.Run(5);
        Assert.Equal(new Vector2(0, 5), body.Position);

        // For a kinematic body the transform leads: the next step carries the new pose to the
        // body, without leaving a velocity behind.
        o.Transform.Position = new Vector3(2, 6, 0);
        s.Host.Step();
        Assert.Equal(new Vector2(2, 6), body.Position);
        Assert.Equal(0f, body.Velocity.Y);

        body.BodyType = BodyType.Dynamic;
        body.GravityScale = 3;
        body.AddForce(new(50, 0));
        s.Host.Step();
        Assert.Equal(50 * 0.02f, body.Velocity.X, 4);
        Assert.Equal(-9.81f * 3 * 0.02f, body.Velocity.Y, 4);
        Assert.True(o.Transform.Position.Y < 6f);

        body.BodyType = BodyType.Kinematic;
        // Velocity is cleared before the parked position is read, so the five steps that follow
        // have no motion to carry on with.
        body.Velocity = Vector2.Zero;
        var parked = body.Position;
        s.Run(5);
        Assert.Equal(parked, body.Position);
        Assert.Equal(parked, o.Transform.Position2D);
    }

    [Fact]
    public void Setting_the_body_position_moves_it_at_once_and_a_centre_of_mass_can_be_placed()
    {
        var (s, body) = Floating(0.02f);
        body.Position = new Vector2(3, 4);
        Assert.Equal(new Vector2(3, 4), body.Position);
        Assert.Equal(new Vector2(3, 4), body.Transform.Position2D);

        // Placing the centre of mass must leave the mass of 2 as it was. A mass of zero is refused
        // with an exception, and the closing step runs the solver with the centre off the origin.
        body.CenterOfMass = new Vector2(0, 0.66f);
        Assert.Equal(new Vector2(0, 0.66f), body.CenterOfMass);
        Assert.Equal(2f, body.Mass);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
        s.Host.Step();
    }

    [Fact]
    public void A_body_switched_off_and_on_again_starts_where_it_was_put_with_no_force_left_over_and_still_lands()
    {
        var s = new PhysicsScene(0.02f);
        s.Box("Floor", new(0, 0), new(20, 1));
        var o = s.Box("Crate", new(0, 10), new(1, 1), BodyType.Dynamic);
        var body = o.GetComponent<Body>()!;
        // This force is still pending when the object is switched off. Left over, it would give
        // 500 x 0.02 = 10 units per second at mass 1 in the first step after switching on; the
        // check expects zero.
        body.AddForce(new(500, 0));
        o.SetActive(false);
        body.Velocity = Vector2.Zero;
        o.Transform.Position = new Vector3(3, 3, 0);
        o.SetActive(true);
        s.Host.Step();
        Assert.Equal(0f, body.Velocity.X, 4);
        Assert.Equal(3f, o.Transform.Position.X, 3);
        // Two seconds are ample for the fall from height 3. The crate comes to rest at 1, half the
        // floor's height plus half its own.
        for (var i = 0; i < 100; i++)
            s.Host.Step();
        Assert.Equal(1f, o.Transform.Position.Y, 1);
    }
}

/// <summary>Pushes its body when enabled: placed before the body, it runs while the body is still out of the world.</summary>
internal sealed class PushOnEnable : Behaviour
{
    public Vector2 Force;
    public ForceMode Mode;
    public float Torque;

    /// <summary>
    /// Needs a Body on the same object by the time it is enabled. Force and torque share one Mode,
    /// so a single case covers both.
    /// </summary>
    protected internal override void OnEnabled()
    {
        var body = GetComponent<Body>()!;
        body.AddForce(Force, Mode);
        body.AddTorque(Torque, Mode);
    }
}

/// <summary>
/// Covers pushes made while the body is out of the world, where there is no simulated body yet to
/// take them.
/// </summary>
public sealed class PushBeforeJoiningTests
{
    public static TheoryData<ForceMode, float, float> Modes => new()
    {
        // A force acts over the first step (x step / mass); an impulse moves the body from the start.
        { ForceMode.Force, 10f * 0.02f / 2f, 1f * 0.02f * 6f / 2f },
        { ForceMode.Impulse, 10f / 2f, 1f * 6f / 2f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_push_given_before_the_body_joins_the_world_takes_effect_when_it_joins(ForceMode mode, float velocityX, float angularRadians)
    {
        var s = new PhysicsScene(0.02f);
        var o = new SceneObject("Shot");
        o.Transform.Position = new Vector3(0, 10, 0);
        // Switched off before components are added, so OnEnabled waits for SetActive(true) below,
        // when the pusher's fields and the body's mass are set. The pusher is added before the
        // body so that it is enabled first.
        o.SetActive(false);
        var pusher = o.AddComponent<PushOnEnable>();
        pusher.Force = new Vector2(10, 0);
        pusher.Torque = 1f;
        pusher.Mode = mode;
        var body = o.AddComponent<Body>();
        body.Mass = 2f;
        body.GravityScale = 0f;
        o.AddComponent<BoxCollider>().Size = new Vector2(1, 1);

        o.SetActive(true);
        s.Host.Step();
        // A unit box of mass 2 has inertia 2/6.
        Assert.Equal(velocityX, body.Velocity.X, 4);
        Assert.Equal(angularRadians * 180f / MathF.PI, body.AngularVelocity, 2);
        // Even the plain force moves the body within its first step: 0.1 units per second over
        // 0.02 s is 0.002 units.
        Assert.True(o.Transform.Position.X > 0f);

        // Consumed on joining: the next life in play starts with no push left over.
        o.SetActive(false);
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        // With the pusher disabled, switching the object on gives no new push, so any motion after
        // the step would be left from the first life.
        pusher.Enabled = false;
        o.SetActive(true);
        s.Host.Step();
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(0f, body.AngularVelocity);
    }

    [Fact]
    public void A_push_given_to_a_kinematic_body_out_of_play_is_dropped_as_in_play()
    {
        var s = new PhysicsScene(0.02f);
        var o = s.Box("Cab", new(0, 5), new(1, 1), BodyType.Kinematic);
        o.SetActive(false);
        var body = o.GetComponent<Body>()!;
        // Both modes are tried because they take effect differently: a kept impulse would show as
        // velocity on joining, a kept force at the first step.
        body.AddForce(new Vector2(0, 100), ForceMode.Impulse);
        body.AddForce(new Vector2(0, 100));
        o.SetActive(true);
        s.Run(3);
        Assert.Equal(new Vector2(0, 5), body.Position);
    }
}
