/*
 * Checks how followers move: the dash action alone, the hopping of DashingFollowerBehaviour at
 * home and behind a hero, and the smoothed flight of FlyingCompanionBehaviour. Speeds and
 * positions are compared with numbers worked out from the time step and the tuning data, so the
 * count of steps between an action and its check matters. A follower is at home until MoveOut is
 * called, and after that it needs a hero as its owner.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.Units.Followers;

namespace Korvane.Game.Tests.Followers;

public sealed class FollowerMovementTests : IDisposable
{
    private readonly FollowerFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Five updates of 0.02 s make up the 0.1 s at full speed. Each later update takes off 20: 30
    /// becomes 10, then -10, and a speed below zero ends the dash. The horizontal velocity is then
    /// 0, while the fall of -4 from before the dash is kept.
    /// </summary>
    [Fact]
    public void A_dash_runs_a_tenth_of_a_second_at_full_speed_then_stops_within_two_steps_keeping_the_fall()
    {
        var body = new SceneObject("Dasher").AddComponent<Body>();
        _f.Step();
        body.Velocity = new Vector2(3f, -4f);
        var dash = new DashAction(null, body, null, null);
        dash.Execute();
        var speeds = new List<float>();
        for (var i = 0; i < 7; i++)
        {
            dash.Update(0.02f);
            // Rounded because repeated float subtraction need not give exact whole numbers.
            speeds.Add(MathF.Round(dash.Speed, 3));
        }

        Assert.Equal([30f, 30f, 30f, 30f, 30f, 10f, -10f], speeds);
        Assert.False(dash.IsActive);
        Assert.Equal(new Vector2(0f, -4f), body.Velocity);

        // The same action can be executed again after it has ended; while climbing, its speed goes
        // into the vertical part too.
        dash.Execute();
        dash.IsClimbing = true;
        dash.Update(0.02f);
        Assert.Equal(new Vector2(30f, 30f), body.Velocity);
    }

    [Fact]
    public void The_selected_kind_hops_high_and_fast_and_the_others_low_and_slowly()
    {
        var elf = _f.Follower<Elf>("Followers/Elf", new Vector3(0f, 0.2f, 0f));
        var behaviour = elf.GetComponent<DashingFollowerBehaviour>()!;
        Assert.Equal((DashingFollowerBehaviour.PushTimeIdle, DashingFollowerBehaviour.JumpForceIdle), (behaviour.NextPushTime, behaviour.NextJumpForce));

        GameData.Followers.SelectedFollowerType.Value = FollowerType.Elf;
        Assert.Equal((DashingFollowerBehaviour.PushTime, DashingFollowerBehaviour.JumpForce), (behaviour.NextPushTime, behaviour.NextJumpForce));

        // Selecting another kind puts the elf back to its idle values, so they follow the current
        // selection and are not fixed at creation.
        GameData.Followers.SelectedFollowerType.Value = FollowerType.Wizard;
        Assert.Equal(DashingFollowerBehaviour.PushTimeIdle, behaviour.NextPushTime);
    }

    [Fact]
    public void At_home_a_follower_lands_waits_and_hops_again_on_its_own()
    {
        var elf = _f.Follower<Elf>("Followers/Elf", new Vector3(0f, 0.3f, 0f));
        var behaviour = elf.GetComponent<DashingFollowerBehaviour>()!;
        var jumps = 0;
        behaviour.Jumping += () => jumps++;

        // Time to fall from a height of 0.3 and land; the next half second has to be enough for
        // the wait and a new hop.
        _f.Monsters.Seconds(0.3f);
        Assert.Equal(DashingFollowerBehaviour.JumpState.Landed, behaviour.State);
        _f.Monsters.Seconds(0.5f);

        Assert.True(jumps >= 1);
        Assert.Null(elf.Owner);
    }

    /// <summary>
    /// A gap of 8 is closed by a dash, a gap of about 40 by a teleport.
    /// </summary>
    [Fact]
    public void A_follower_far_behind_dashes_once_and_one_left_beyond_reach_flashes_back_over_the_hero()
    {
        var hero = _f.Hero(new Vector3(8f, 0.5f, 0f));
        var elf = _f.Follower<Elf>("Followers/Elf", new Vector3(0f, 0.3f, 0f));
        _f.Step();
        elf.MoveOut();
        var behaviour = elf.GetComponent<DashingFollowerBehaviour>()!;
        _f.Step();
        Assert.True(behaviour.Dash!.IsActive);
        Assert.Equal(DashAction.InitialSpeed, elf.GetComponent<Body>()!.Velocity.X);

        TeleportingFollower? teleported = null;
        elf.Teleported += f => teleported = f;
        hero.Transform.Position = new Vector3(40f, 0.5f, 0f);
        _f.Step();

        Assert.Same(elf, teleported);
        // Stopped where it appeared: a physics step of falling at most since.
        Assert.Equal(40f, elf.Transform.Position.X);
        // The upper bound is 3 above the hero's height of 0.5.
        Assert.InRange(elf.Transform.Position.Y, 3.4f, 3.5f);
        Assert.InRange(elf.GetComponent<Body>()!.Velocity.Length(), 0f, 1f);
    }

    [Fact]
    public void A_moved_out_follower_without_hero_logs_and_stays_put()
    {
        var elf = _f.Follower<Elf>("Followers/Elf", new Vector3(0f, 0.3f, 0f));
        _f.Step();
        elf.MoveOut();
        _f.Step(2);
        Assert.Contains("Owner is not set for follower!", _f.Monsters.Game.Errors);
    }

    /// <summary>
    /// The x goal is the target's x plus 1, and h is the share of the gap closed: in the third row
    /// the goal is 5, so half the way from 0 gives 2.5. There the target is 2.3 above the flyer and
    /// the height stays at 2; in the last row it is 4 above, the goal is 6 + 2 = 8 and half the gap
    /// gives 5. The z is the offset's alone, whatever the target's.
    /// </summary>
    public static TheoryData<float, float, float, Vector3, Vector3, Vector3> Smoothing => new()
    {
        // h, v, dead band, own, target, expected after one frame (offset (1, 2, -0.5))
        { 1f, 0f, 0.5f, new(0f, 0f, 3f), new(10f, 0f, 7f), new(11f, 0f, -0.5f) },
        { 0f, 0f, 0.5f, new(4f, 2f, 0f), new(10f, 0f, 0f), new(4f, 2f, -0.5f) },
        { 0.5f, 0.5f, 0.5f, new(0f, 2f, 0f), new(4f, 4.3f, 0f), new(2.5f, 2f, -0.5f) },
        { 0.5f, 0.5f, 0.5f, new(0f, 2f, 0f), new(4f, 6f, 0f), new(2.5f, 5f, -0.5f) },
    };

    [Theory]
    [MemberData(nameof(Smoothing))]
    public void A_flying_companion_closes_a_share_of_the_gap_and_keeps_its_height_inside_the_dead_band(float h, float v, float band, Vector3 own, Vector3 target, Vector3 expected)
    {
        var target1 = new SceneObject("Target");
        target1.Transform.Position = target;
        var flyer = new SceneObject("Flyer").AddComponent<FlyingCompanionBehaviour>();
        MonsterFixture.SetData(flyer, "_offset", new Vector3(1f, 2f, -0.5f));
        MonsterFixture.SetData(flyer, "_horizontalAsymptoticAverage", h);
        MonsterFixture.SetData(flyer, "_verticalAsymptoticAverage", v);
        MonsterFixture.SetData(flyer, "_verticalDelta", band);
        flyer.Transform.Position = own;
        // This step passes without a target, so that the one after it is the single frame of
        // following that the expected values describe.
        _f.Step();
        flyer.TargetTransform = target1.Transform;
        _f.Step();

        Assert.True(Vector3.Distance(expected, flyer.Transform.Position) < 1e-4f, $"at {flyer.Transform.Position}");

        // Without a target the flyer has to hold its place and not drift on toward the last goal.
        flyer.TargetTransform = null;
        var still = flyer.Transform.Position;
        _f.Step(5);
        Assert.Equal(still, flyer.Transform.Position);
    }
}
