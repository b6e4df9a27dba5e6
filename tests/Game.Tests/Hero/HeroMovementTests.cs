/*
 * Plays a hero through its motion states (bouncing, dash, bump, wall slide, drop, back dash,
 * downhill slide) and checks velocity, position and counted events. A test on the ground usually
 * calls UntilPushing first, so that the hero starts from a settled stance, then gives the input,
 * advances time and reads the result. Tests that must not meet the ground build their own
 * floorless fixture with the hero at height 50. Get and Set reach the hero's state by member name
 * in a string, so renaming such a member breaks these tests at run time, not at compile time.
 */
using System.Numerics;
using Assets.Scripts.Player.Characters;

namespace Korvane.Game.Tests.Hero;

public sealed class HeroMovementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so no test sees
    /// another's fixture. Tests that build their own f still have this one alive beside it.
    /// </summary>
    private readonly HeroFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_hero_bounces_in_place_by_itself()
    {
        _f.UntilPushing();
        var x = _f.Position.X;
        _f.Seconds(3f);
        Assert.True(_f.Jumps >= 3, $"only {_f.Jumps} automatic jumps in 3 s");
        Assert.Equal(x, _f.Position.X, 3);
        Assert.Equal(0, _f.Dashes);
    }

    [Fact]
    public void A_dash_speeds_up_cruises_and_slows_to_a_stop_moving_the_hero_forward()
    {
        _f.UntilPushing();
        var start = _f.Position.X;
        _f.Hero.Dash();
        Assert.Equal(1, _f.Dashes);
        var peak = 0f;
        // The condition also does the sampling: peak is updated each time RunUntil evaluates it,
        // before the end of the dash is checked.
        _f.RunUntil(() =>
        {
            peak = MathF.Max(peak, _f.Velocity.X);
            return _f.DashEnds == 1;
        });
        // Top speed is the starting speed plus acceleration times the time it lasts.
        var accelerated = CommonCharactersParameters.DashSpeed
            + CommonCharactersParameters.DashAcceleration * CommonCharactersParameters.DashAccelerationTime;
        // Speed is only seen at whole steps, so the peak may miss a little over one 0.02 s step of
        // acceleration; above, only rounding is allowed.
        Assert.InRange(peak, accelerated - CommonCharactersParameters.DashAcceleration * 0.021f, accelerated + 0.01f);
        Assert.False(_f.Hero.IsDashing);
        Assert.Equal(0f, _f.Velocity.X, 3);
        Assert.True(_f.Position.X - start > 3f, $"the dash went only {_f.Position.X - start} units");
    }

    [Fact]
    public void A_tap_during_a_dash_waits_and_starts_the_instant_the_dash_ends()
    {
        _f.UntilPushing();
        _f.Hero.Dash();
        // One step puts the second tap inside a dash already under way.
        _f.T.Step();
        _f.Hero.Dash();
        Assert.Equal(1, _f.Dashes);
        _f.RunUntil(() => _f.DashEnds == 1);
        // RunUntil stops as soon as the end is counted and nothing is stepped after it, so the
        // second dash must have begun in the same step.
        Assert.Equal(2, _f.Dashes);
        Assert.True(_f.Hero.IsDashing);
    }

    [Theory]
    [InlineData(15, false)]
    [InlineData(16, true)]
    public void From_the_sixteenth_dash_of_a_series_a_cooldown_holds_the_next_tap(int dashes, bool cooldown)
    {
        using var f = new HeroFixture(withFloor: false, heroAt: new Vector3(0, 50, 0));
        for (var i = 0; i < dashes; i++)
        {
            f.Hero.Dash();
            f.RunUntil(() => !f.Hero.IsDashing);
        }
        Assert.Equal(cooldown, f.Get<float>("_dashCooldown") > 0f);
        f.Hero.Dash();
        // After 15 dashes the tap starts the 16th at once; after 16 it is held and the count stays
        // at 16 until the cooldown is over.
        Assert.Equal(cooldown ? dashes : dashes + 1, f.Dashes);
        if (cooldown)
        {
            // The waiting tap becomes a dash once the cooldown has run down in the bouncing state.
            f.Seconds(0.1f);
            Assert.Equal(dashes + 1, f.Dashes);
        }
    }

    // The physics step runs only the first of the motion states whose flag is set.
    public static TheoryData<string[], string> Precedence => new()
    {
        { ["_isScrollCast", "_dive", "_drop", "IsDashing"], "hover" },
        { ["_dive", "_drop", "_bumping", "IsDashing"], "dive" },
        { ["_drop", "_powerBumping", "IsDashing", "_vertDashing"], "drop" },
        { ["_powerBumping", "_bumping", "IsDashing"], "powerBump" },
        { ["_bumping", "IsDashing", "_isBackDashing"], "bump" },
        { ["IsDashing", "_isBackDashing", "_vertDashing"], "dash" },
        { ["_isBackDashing", "_vertDashing"], "backDash" },
        { ["_vertDashing"], "vertDash" },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void When_several_motion_flags_are_set_the_first_state_wins(string[] flags, string expected)
    {
        using var f = new HeroFixture(withFloor: false, heroAt: new Vector3(0, 50, 0));
        // Setting the flags directly skips the methods that normally raise them, so states can be
        // made to overlap at will.
        foreach (var flag in flags)
            f.Set(flag, true);
        // The dash speed of 5 and the bump speed of -4 differ in size and sign, so the velocity
        // after one step tells which state ran.
        f.Set("_dashSpeed", 5f);
        f.Set("_bumpVectorSpeed", new Vector2(-4f, 0f));
        f.T.Step();
        var v = f.Velocity;
        // One physics step of gravity acts on top of the velocity the state sets.
        var g = 9.81f * 3f * 0.02f;
        switch (expected)
        {
            case "hover":
                Assert.Equal(0f, v.X, 3);
                // Hovering sets no vertical speed of its own, so at most one step of gravity,
                // about 0.59, may show.
                Assert.InRange(v.Y, -g - 0.01f, 0f);
                break;
            case "dive":
            case "drop":
                Assert.Equal(0f, v.X, 3);
                Assert.True(v.Y < -5f, $"{expected}: {v}");
                break;
            case "powerBump":
                // The plain bump's flag is set as well and would give -4, so -12 can only come
                // from the power bump.
                Assert.Equal(-12f, v.X, 3);
                break;
            case "bump":
                Assert.Equal(-4f, v.X, 3);
                break;
            case "dash":
                // Strictly above the 5 put in, because the same step also accelerates the dash.
                Assert.True(v.X > 5f, $"dash: {v}");
                break;
            case "backDash":
                Assert.True(v.X < -5f, $"back dash: {v}");
                break;
            case "vertDash":
                Assert.Equal(0f, v.X, 3);
                // The lower bound is 5 less one step of gravity and rounding, about 4.4.
                Assert.True(v.Y > 5f - g - 0.01f, $"vertical dash: {v}");
                break;
        }
    }

    [Fact]
    public void A_bump_cancels_the_dash_and_pushes_back_for_its_time_then_gives_back_the_vertical_speed()
    {
        using var f = new HeroFixture(withFloor: false, heroAt: new Vector3(0, 50, 0));
        f.Hero.Dash();
        f.T.Step();
        f.Hero.Bump(true);
        Assert.False(f.Hero.IsDashing);
        var ended = 0;
        CharacterController.BumpEnded += _ => ended++;
        f.T.Step();
        Assert.Equal(f.Hero.BumpSpeed, f.Velocity.X, 3);
        // The margin of 0.05 s carries the run past the end of the bump, whatever the rounding to
        // whole steps.
        f.Seconds(f.Hero.BumpTime + 0.05f);
        Assert.Equal(1, ended);
        Assert.Equal(0f, f.Velocity.X, 3);
        Assert.Equal(1, f.Bumps);
    }

    [Fact]
    public void A_power_bump_during_a_bump_ends_alone_and_the_bump_ends_after_it_with_its_own_event()
    {
        using var f = new HeroFixture(withFloor: false, heroAt: new Vector3(0, 50, 0));
        var ended = 0;
        CharacterController.BumpEnded += _ => ended++;
        f.Hero.Bump(true);
        f.T.Step();
        f.Hero.PowerBump();

        // This waits BumpTime less 0.04 s: long enough for the power bump to end, while the bump
        // beneath it is still on.
        f.Seconds(f.Hero.BumpTime - 0.07f + 0.03f);
        Assert.Equal(1, ended);
        Assert.False(f.Get<bool>("_powerBumping"));
        Assert.True(f.Get<bool>("_bumping"));

        // Another whole BumpTime is enough even if the bump's own time stood still during the
        // power bump.
        f.Seconds(f.Hero.BumpTime + 0.05f);
        Assert.Equal(2, ended);
        Assert.False(f.Get<bool>("_bumping"));
    }

    [Fact]
    public void A_hero_hitting_a_wall_slides_down_it_and_a_tap_jumps_off_the_wall()
    {
        // The wall's near face is at x = 2.5 and it reaches up to y = 6, within reach of a dash
        // begun in a jump.
        _f.Box("Wall", Layer.Ground, new Vector2(3f, 3f), new Vector2(1f, 6f));
        _f.UntilPushing();
        // The dash must start while the hero is rising, so that it meets the wall in the air and
        // not standing.
        _f.RunUntil(() => _f.Hero.IsJumping && _f.Velocity.Y > 3f, 2f, "a jump");
        _f.Hero.Dash();
        _f.RunUntil(() => _f.Get<bool>("_wallSlide"), 2f, "the wall slide");
        _f.RunUntil(() => !_f.Hero.IsDashing && _f.Velocity.Y < 0f, 2f, "falling along the wall");
        _f.Seconds(0.2f);
        // Held at -0.5 each step; one step of gravity comes on top before it is read.
        Assert.True(_f.Get<bool>("_wallSlide"), $"slide over at {_f.Position} v {_f.Velocity}");
        // The bounds come to about -1.10 and -0.49.
        Assert.InRange(_f.Velocity.Y, -0.5f - 9.81f * 3f * 0.02f - 0.01f, -0.49f);
        var jumps = _f.Jumps;
        // The same call that dashes elsewhere jumps here, because the hero is on the wall: the
        // jump count rises and no dash starts.
        _f.Hero.Dash();
        Assert.Equal(jumps + 1, _f.Jumps);
        Assert.False(_f.Hero.IsDashing);
        _f.T.Step();
        Assert.True(_f.Velocity.Y > 5f, $"the wall jump: {_f.Velocity}");
    }

    [Fact]
    public void A_drop_landed_with_the_finger_down_charges_and_holds_the_jump_until_the_finger_lifts()
    {
        _f.UntilPushing();
        _f.RunUntil(() => _f.Hero.IsJumping && _f.Velocity.Y > 5f, 2f);
        _f.T.Host.Touches.Hold(0, new Vector2(640, 360));
        _f.T.Step();
        // The same finger moves 50 down in y between two steps, which is the swipe that starts the
        // drop.
        _f.T.Host.Touches.Hold(0, new Vector2(640, 310));
        _f.T.Step();
        Assert.True(_f.Get<bool>("_drop"));
        for (var i = 0; i < 60; i++)
        {
            // The touch is given again before every step to keep the finger down.
            _f.T.Host.Touches.Hold(0, new Vector2(640, 310));
            _f.T.Step();
        }
        // Still pushing after 60 steps shows that the automatic jump is being withheld.
        Assert.True(_f.Hero.IsPushing);
        Assert.True(_f.Get<bool>("_charge"));
        var jumps = _f.Jumps;
        // No touch is given from here on, so the finger counts as lifted and the withheld jump
        // follows.
        _f.Seconds(0.2f);
        Assert.Equal(jumps + 1, _f.Jumps);
    }

    [Fact]
    public void A_back_dash_stops_once_the_hero_nears_the_previous_block()
    {
        var block = new Korvane.Engine.SceneObject("Previous").AddComponent<LevelBlock>();
        block.Transform.Position = new Vector3(-1.5f, 0f, 0f);
        LevelController.Instance.PreviousBlock = block;
        _f.UntilPushing();
        _f.RunUntil(() => _f.Hero.IsJumping && _f.Velocity.Y > 3f, 2f);
        _f.Hero.Back();
        _f.Seconds(0.6f);
        Assert.False(_f.Get<bool>("_isBackDashing"));
        // The hero may stop between -0.9 and -0.2, short of the block at -1.5.
        Assert.InRange(_f.Position.X, -0.5f - 0.4f, -0.2f);
    }

    [Fact]
    public void While_sliding_downhill_dashes_spend_energy_and_a_landing_restores_it()
    {
        _f.UntilPushing();
        _f.Hero.Sliding = true;
        _f.Hero.DownhillEnergyAmount.Value = 0;
        _f.Hero.Dash();
        // Spending does not stop at zero: from 0 the tap leaves -1, and no dash is counted.
        Assert.Equal(-1, _f.Hero.DownhillEnergyAmount.Value);
        Assert.Equal(0, _f.Dashes);
        // Sliding, the automatic jump only ends the push: the hero stays on the ground.
        _f.Seconds(0.5f);
        Assert.Equal(0, _f.Jumps);
        // The landing brings the energy from -1 back to 5.
        Assert.Equal(5, _f.Hero.DownhillEnergyAmount.Value);
    }
}
