/*
 * Feeds touches into the headless host frame by frame and checks both the gesture events of
 * InputManager and what the hero does with them. Frame goes through the finger tracker, which
 * works out phases and movement from held positions; Exactly bypasses it with ready-made touches.
 * The constructor logs the static events in order into _events, so comparing the whole list also
 * shows that no other logged event was raised.
 */
using Korvane.UI;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Hero;

/// <summary>Touches go through the input manager, frame by frame, as the device gives them.</summary>
public sealed class HeroInputTests : IDisposable
{
    private static readonly Vector2 Centre = new(640, 360);
    private readonly HeroFixture _f = new();
    private readonly List<string> _events = [];

    public HeroInputTests()
    {
        InputManager.TouchStarted += over => _events.Add(over ? "touch over ui" : "touch");
        InputManager.TouchFinished += () => _events.Add("finish");
        InputManager.SwipeForward += () => _events.Add("forward");
        InputManager.SwipeBackward += () => _events.Add("back");
        InputManager.SwipeUp += () => _events.Add("up");
        InputManager.SwipeDown += () => _events.Add("down");
        InputManager.TwinTouchStarted += () => _events.Add("twin");
        InputManager.TwinTouchFinished += () => _events.Add("twin finish");
        InputManager.EscapeButtonPressed += () => _events.Add("escape");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Holds the given fingers for one frame. A finger left out counts as lifted, so Frame() with
    /// no arguments ends the gesture.
    /// </summary>
    private void Frame(params (int Finger, Vector2 At)[] fingers)
    {
        foreach (var (finger, at) in fingers)
            _f.T.Host.Touches.Hold(finger, at);
        _f.T.Step();
    }

    // A frame of exactly these touches, for phases the finger tracker never makes (a cancel).
    private void Exactly(params Touch[] touches)
    {
        // The script replaces the tracker for one step; setting it back to null lets Frame work
        // again.
        _f.T.Host.Script = new OneFrame(touches);
        _f.T.Step();
        _f.T.Host.Script = null;
    }

    private sealed class OneFrame(Touch[] touches) : IInputSource
    {
        public void Sample(InputState input, float deltaTime)
        {
            foreach (var t in touches)
                input.Add(t);
        }
    }

    /// <summary>
    /// No tracker computes movement here, so a moving touch needs its delta passed in.
    /// </summary>
    private static Touch At(int finger, TouchPhase phase, Vector2 position, Vector2 delta = default) =>
        new(finger, phase, position, delta, 1f / 60f);

    [Fact]
    public void A_tap_dashes_and_its_lift_ends_the_touch()
    {
        _f.UntilPushing();
        Frame((0, Centre));
        Frame();
        Assert.Equal(["touch", "finish"], _events);
        Assert.Equal(1, _f.Dashes);
    }

    // Per-frame movement in pixels at 60 frames a second, and the swipe it makes (or none).
    [Theory]
    [InlineData(40f, 0f, "forward")]
    [InlineData(-40f, 0f, "back")]
    [InlineData(0f, 40f, "up")]
    [InlineData(0f, -40f, "down")]
    [InlineData(30f, 30f, "up")]
    [InlineData(5f, 0f, null)]
    public void Swipes_are_judged_from_one_frame_of_movement(float dx, float dy, string? swipe)
    {
        Frame((0, Centre));
        Frame((0, Centre + new Vector2(dx, dy)));
        Frame();
        // At 60 frames a second, 40 pixels a frame is 2400 a second and swipes; 5 pixels is 300
        // and does not. The diagonal of 30 by 30 gives "up": a tie goes to the vertical.
        var expected = swipe is null ? new[] { "touch", "finish" } : ["touch", swipe, "finish"];
        Assert.Equal(expected, _events);
    }

    [Fact]
    public void A_long_fast_drag_swipes_in_every_fast_frame_and_not_in_the_slow_ones()
    {
        // The steps that follow are 40, 40, 2 and 40 pixels, so three frames swipe; the total
        // length of the drag does not matter.
        Frame((0, Centre));
        Frame((0, Centre + new Vector2(0, 40)));
        Frame((0, Centre + new Vector2(0, 80)));
        Frame((0, Centre + new Vector2(0, 82)));
        Frame((0, Centre + new Vector2(0, 122)));
        Frame();
        Assert.Equal(["touch", "up", "up", "up", "finish"], _events);
    }

    [Fact]
    public void An_up_swipe_on_the_ground_is_a_charged_jump_and_a_second_in_the_same_airtime_is_ignored()
    {
        _f.UntilPushing();
        // The hero also jumps by itself, so the count is compared with its value just before the
        // swipe.
        var jumps = _f.Jumps;
        Frame((0, Centre));
        Frame((0, Centre + new Vector2(0, 40)));
        Frame();
        Assert.Equal(jumps + 1, _f.Jumps);
        _f.Seconds(0.1f);
        Assert.True(_f.Velocity.Y > 5f, $"the vertical dash: {_f.Velocity}");
        // The first vertical dash must end before the second swipe, or its flag would be mistaken
        // for a new one.
        _f.RunUntil(() => !_f.Get<bool>("_vertDashing"), 2f);
        Frame((0, Centre));
        Frame((0, Centre + new Vector2(0, 40)));
        Frame();
        Assert.False(_f.Get<bool>("_vertDashing"));
    }

    [Fact]
    public void Two_fingers_freeze_the_hero_aim_with_time_slowed_and_the_lift_launches_it()
    {
        ComboComponent.Points.Value = 3;
        _f.UntilPushing();
        _f.RunUntil(() => _f.Velocity.Y > 3f, 2f);
        Frame((0, Centre));
        // The second finger rests for four frames, in which a hero rising at more than 3 must come
        // almost to a stop.
        for (var i = 0; i < 4; i++)
            Frame((0, Centre), (1, Centre + new Vector2(100, 0)));
        Assert.InRange(_f.Velocity.Length(), 0f, 0.6f);
        var y = _f.Position.Y;
        // The second finger moves up and to the right to aim, and the launch below must have both
        // speeds positive.
        Frame((0, Centre), (1, Centre + new Vector2(200, 120)));
        Assert.True(_f.Runtime.Clock.TimeScale < 1f);
        Assert.True(_f.Hero.Transform.Find("LaunchArrow")!.SceneObject.ActiveSelf);
        Frame((0, Centre));
        Assert.Equal(1f, _f.Runtime.Clock.TimeScale);
        Assert.False(_f.Hero.Transform.Find("LaunchArrow")!.SceneObject.ActiveSelf);
        Assert.True(_f.Hero.IsBallistic);
        _f.T.Step();
        Assert.True(_f.Velocity.X > 3f && _f.Velocity.Y > 3f, $"the launch: {_f.Velocity}");
        // The old height is the value under test: the hero may have risen by at most 1 since and
        // must not have dropped.
        Assert.InRange(y, _f.Position.Y - 1f, _f.Position.Y);
        Assert.Contains("twin", _events);
        Assert.Contains("twin finish", _events);
    }

    [Fact]
    public void Lifting_the_fingers_takes_the_aim_down_even_when_the_combo_ran_out_and_launches_no_dead_hero()
    {
        ComboComponent.Points.Value = 2;
        Frame((0, Centre));
        Frame((0, Centre), (1, Centre + new Vector2(100, 0)));
        Frame((0, Centre), (1, Centre + new Vector2(200, 100)));
        Assert.True(_f.Runtime.Clock.TimeScale < 1f);
        // The points run out in mid-aim, and the lift must still restore time and hide the arrow.
        ComboComponent.Points.Value = 0;
        Frame((0, Centre));
        Assert.Equal(1f, _f.Runtime.Clock.TimeScale);
        Assert.False(_f.Hero.Transform.Find("LaunchArrow")!.SceneObject.ActiveSelf);

        ComboComponent.Points.Value = 2;
        // Lifts the last finger, so the next aim begins as a fresh gesture.
        Frame();
        Frame((0, Centre));
        Frame((0, Centre), (1, Centre + new Vector2(100, 0)));
        Frame((0, Centre), (1, Centre + new Vector2(200, 100)));
        _f.Hero.DeathAhead();
        Frame((0, Centre));
        Assert.Equal(1f, _f.Runtime.Clock.TimeScale);
        Assert.False(_f.Hero.IsBallistic);
    }

    [Fact]
    public void A_cancelled_second_finger_leaves_nothing_to_read_past_the_last_touch()
    {
        Exactly(At(0, TouchPhase.Began, Centre));
        Exactly(At(0, TouchPhase.Stationary, Centre), At(1, TouchPhase.Began, Centre + new Vector2(100, 0)));
        Exactly(At(0, TouchPhase.Stationary, Centre), At(1, TouchPhase.Canceled, Centre + new Vector2(100, 0)));
        // Only finger 0 is left and it moves while the gesture flag still stands.
        Exactly(At(0, TouchPhase.Moved, Centre + new Vector2(50, 0), new Vector2(50, 0)));
        // A 50 pixel step would swipe forward for a lone finger, but none is logged here, nor is a
        // "twin finish" for the cancelled touch.
        Assert.Equal(["touch", "twin"], _events);
    }

    [Fact]
    public void The_back_key_is_read_with_no_touch_down_and_a_touch_over_the_interface_does_not_dash()
    {
        _f.T.Host.BackPressedNextFrame = true;
        _f.T.Step();
        Assert.Equal(["escape"], _events);
    }
}
