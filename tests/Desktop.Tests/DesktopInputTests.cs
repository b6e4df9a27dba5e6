/*
 * Drives DesktopInput one frame at a time from a scripted device and checks the touches it
 * produces. A test changes the device state through Frame, which samples once at 60 frames a
 * second and returns that frame's touches. The mouse buttons act as fingers 0 and 1, while Space
 * and the arrow keys play short gestures lasting several frames, so most tests compare a sequence
 * of phases. Device and touch positions differ in their vertical direction: the mouse counts y
 * down from the top, touches count it up from the bottom.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop.Tests;

public class DesktopInputTests
{
    /// <summary>
    /// Gives round expected values: the centre is (640, 360), and a mouse y becomes 720 - y.
    /// </summary>
    private static readonly Vector2 Window = new(1280, 720);

    private sealed class ScriptedDevice : IInputDevice
    {
        public DeviceState State = new(Vector2.Zero, Window);

        /// <summary>
        /// Hands out the state with its key presses still set, then clears them for the next read.
        /// Mouse position and buttons stay as they are until a test changes them.
        /// </summary>
        public DeviceState Read()
        {
            var s = State;
            // Key presses last one frame, as the window reports them.
            State = State with { SpacePressed = false, UpPressed = false, DownPressed = false, LeftPressed = false, RightPressed = false, EscapePressed = false };
            return s;
        }
    }

    private readonly ScriptedDevice _device = new();
    private readonly DesktopInput _input;
    private readonly InputState _state = new();

    /// <summary>
    /// xunit builds a new instance for each test case, so no held button or unfinished gesture
    /// carries over between tests.
    /// </summary>
    public DesktopInputTests() => _input = new DesktopInput(_device);

    /// <summary>
    /// Applies the change, if there is one, and samples one frame; with no argument the mouse and
    /// its buttons stay as they were. The touches are copied into an array because _state is
    /// reused, and tests compare frames after later ones have been sampled.
    /// </summary>
    private Touch[] Frame(Func<DeviceState, DeviceState>? change = null)
    {
        if (change is not null)
            _device.State = change(_device.State);
        _input.Sample(_state, 1f / 60f);
        return [.. _state.Touches];
    }

    [Fact]
    public void Left_button_is_finger_zero_with_y_up()
    {
        var down = Frame(s => s with { Mouse = new(100, 20), LeftButton = true });
        var held = Frame();
        var drag = Frame(s => s with { Mouse = new(130, 60) });
        var up = Frame(s => s with { LeftButton = false });
        var after = Frame();

        // Mouse y 20 in a window 720 high becomes 720 - 20 = 700. The later drag to mouse y 60
        // gives 660, so moving the mouse down by 40 is a delta of -40.
        Assert.Equal(new Touch(0, TouchPhase.Began, new(100, 700), Vector2.Zero, 1f / 60f), down.Single());
        Assert.Equal(TouchPhase.Stationary, held.Single().Phase);
        Assert.Equal((TouchPhase.Moved, new Vector2(130, 660), new Vector2(30, -40)), (drag.Single().Phase, drag.Single().Position, drag.Single().DeltaPosition));
        Assert.Equal((0, TouchPhase.Ended, new Vector2(130, 660)), (up.Single().FingerId, up.Single().Phase, up.Single().Position));
        Assert.Empty(after);
        // A touch's time is since that finger last changed: the drag counts the frame it was held still.
        Assert.Equal([1f / 60f, 2f / 60f, 1f / 60f], new[] { held, drag, up }.Select(t => MathF.Round(t.Single().DeltaTime * 60f) / 60f));
    }

    [Fact]
    public void Right_button_adds_a_second_finger_that_stays_where_it_went_down()
    {
        Frame(s => s with { Mouse = new(600, 360), LeftButton = true });
        var twin = Frame(s => s with { RightButton = true });
        var aim = Frame(s => s with { Mouse = new(700, 300) });
        var release = Frame(s => s with { RightButton = false });

        Assert.Equal([(0, TouchPhase.Stationary), (1, TouchPhase.Began)], twin.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(new Vector2(600, 360), twin[1].Position);
        Assert.Equal([(0, TouchPhase.Moved), (1, TouchPhase.Stationary)], aim.Select(t => (t.FingerId, t.Phase)));
        // The mouse went 100 right and from y 360 to 300, which is 60 upwards in touch
        // coordinates. Finger 1 stayed put, so the distance between the fingers changes by just
        // this much.
        Assert.Equal(new Vector2(100, 60), aim[0].Position - twin[0].Position);
        Assert.Equal([(0, TouchPhase.Stationary), (1, TouchPhase.Ended)], release.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void Right_button_alone_holds_both_fingers()
    {
        var down = Frame(s => s with { Mouse = new(10, 10), RightButton = true });
        Assert.Equal([(0, TouchPhase.Began), (1, TouchPhase.Began)], down.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void Space_taps_the_centre_for_one_frame()
    {
        var down = Frame(s => s with { SpacePressed = true });
        var up = Frame();
        var after = Frame();

        Assert.Equal((0, TouchPhase.Began, new Vector2(640, 360)), (down.Single().FingerId, down.Single().Phase, down.Single().Position));
        Assert.Equal((0, TouchPhase.Ended), (up.Single().FingerId, up.Single().Phase));
        Assert.Empty(after);
    }

    [Theory]
    [InlineData("up", 0f, 1f)]
    [InlineData("down", 0f, -1f)]
    [InlineData("left", -1f, 0f)]
    [InlineData("right", 1f, 0f)]
    public void Arrows_swipe_a_finger_fast_over_a_few_frames(string key, float dx, float dy)
    {
        var frames = new List<Touch[]>
        {
            Frame(s => key switch
            {
                "up" => s with { UpPressed = true },
                "down" => s with { DownPressed = true },
                "left" => s with { LeftPressed = true },
                _ => s with { RightPressed = true },
            }),
        };
        // One frame has been sampled above. This adds the moving frames, one for the end of the
        // swipe and one to show that no touch is left: 1 + 3 + 2 = 6.
        for (var i = 0; i < DesktopInput.SwipeMoveFrames + 2; i++)
            frames.Add(Frame());

        // A dash marks a frame without touches. Single throws if a frame holds more than one
        // finger.
        var phases = frames.Select(f => f.Length == 0 ? "-" : f.Single().Phase.ToString()).ToArray();
        Assert.Equal(["Began", "Moved", "Moved", "Moved", "Ended", "-"], phases);
        var direction = new Vector2(dx, dy);
        // 0.3 of the window's 720 px height over three frames: 72 px a frame, 4320 px/s at 60 fps.
        foreach (var f in frames.Skip(1).Take(DesktopInput.SwipeMoveFrames))
            Assert.True(Vector2.Distance(direction * 72f, f.Single().DeltaPosition) < 1e-3f, $"moved {f.Single().DeltaPosition}");
        // The swipe runs through the centre of the window.
        var middle = (frames[0].Single().Position + frames[DesktopInput.SwipeMoveFrames].Single().Position) / 2f;
        // For the up key the finger starts at y 252 and stops at 468: 216 px of travel, with its
        // middle at 360.
        Assert.True(Vector2.Distance(new Vector2(640, 360), middle) < 1e-3f, $"middle {middle}");
    }

    [Fact]
    public void Keys_pressed_together_play_one_after_another()
    {
        var phases = new List<string>();
        phases.Add(string.Join(",", Frame(s => s with { SpacePressed = true, UpPressed = true }).Select(t => t.Phase)));
        // Eight frames in all: two for the tap, five for the swipe and an empty one. The swipe
        // begins only in the frame after the tap has ended.
        for (var i = 0; i < 7; i++)
            phases.Add(string.Join(",", Frame().Select(t => t.Phase)));

        Assert.Equal(["Began", "Ended", "Began", "Moved", "Moved", "Moved", "Ended", ""], phases);
    }

    [Fact]
    public void A_key_gesture_while_the_mouse_is_held_uses_a_later_finger()
    {
        Frame(s => s with { Mouse = new(100, 100), LeftButton = true });
        var tap = Frame(s => s with { SpacePressed = true });

        // The gesture takes finger 2 because 0 and 1 are the ones the mouse buttons use.
        Assert.Equal([(0, TouchPhase.Stationary), (2, TouchPhase.Began)], tap.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void A_mouse_press_during_a_key_gesture_waits_for_its_finger()
    {
        Frame(s => s with { SpacePressed = true });
        var pressed = Frame(s => s with { Mouse = new(100, 100), LeftButton = true });
        var next = Frame();

        // The tap still needs finger 0 for its Ended phase, so the press is held back one frame;
        // otherwise one finger would end and begin in the same frame.
        Assert.Equal([(0, TouchPhase.Ended)], pressed.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal([(0, TouchPhase.Began)], next.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void Escape_is_the_back_key_for_one_frame()
    {
        Frame(s => s with { EscapePressed = true });
        Assert.True(_state.BackPressed);
        // The device has dropped the key press by now, and Sample must also clear the flag in the
        // reused _state.
        Frame();
        Assert.False(_state.BackPressed);
    }

    [Fact]
    public void A_script_adds_its_input_to_the_frame()
    {
        // No key is pressed on the device, so a set back flag can only come from the script.
        _input.Script = new BackEveryFrame();
        Frame();
        Assert.True(_state.BackPressed);
    }

    private sealed class BackEveryFrame : IInputSource
    {
        public void Sample(InputState input, float deltaTime) => input.BackPressed = true;
    }
}
