/*
 * Drives the slow motion controller frame by frame on the test clock and reads the resulting time
 * scale. Controller builds one with a constant curve, so each test picks the size of its steps and
 * the length of both ramps. The tests then lower or restore the scale and step the host, as the
 * ramps move with the frames.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.SlowMotion;

public sealed class SlowMotionControllerTests : IDisposable
{
    private readonly GameTestHost _t = new();

    public void Dispose()
    {
        _t.Runtime.Clock.TimeScale = 1f;
        _t.Dispose();
    }

    private Clock Clock => _t.Runtime.Clock;

    private SlowMotionController Controller(float step, float scalingTime = 0.5f, float restoringTime = 0.5f)
    {
        var controller = new SceneObject("SlowMotion").AddComponent<SlowMotionController>();
        controller.SetUp(Curve.Constant(step), scalingTime, restoringTime);
        _t.Step();
        return controller;
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.35f)] // the second step overshoots below the target
    public void A_slow_down_ends_exactly_at_its_target(float step)
    {
        var controller = Controller(step);
        Assert.Same(controller, SlowMotionController.Instance);
        controller.DecreaseTimeScale(0.2f, false, 0f);
        _t.Step();
        // One frame in, the scale has to have left 1 without having reached the target yet.
        Assert.InRange(Clock.TimeScale, 0.2001f, 0.9999f);

        _t.Step(60);
        Assert.False(controller.IsScalingDown);
        // Compared without tolerance: summed float steps would hardly land on 0.2 by themselves,
        // so the ramp has to finish on the target itself.
        Assert.Equal(0.2f, Clock.TimeScale);
    }

    [Fact]
    public void A_restore_ends_exactly_at_one_also_after_an_automatic_stop()
    {
        var controller = Controller(0.3f);
        controller.DecreaseTimeScale(0.2f, true, 0.5f);
        _t.Step(20);
        Assert.Equal(0.2f, Clock.TimeScale);

        // 0.5 s of game time at a fifth of the speed.
        _t.Step(170);
        // The frame on which the restore begins is not pinned, so a restore that is already over
        // passes too.
        Assert.True(controller.IsRestoring || Clock.TimeScale == 1f, "no restore began");
        _t.Step(60);
        Assert.False(controller.IsRestoring);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void A_slow_down_from_a_lowered_scale_resumes_its_ramp_part_way()
    {
        var controller = Controller(0.01f, scalingTime: 2f);
        Clock.TimeScale = 0.5f;
        controller.DecreaseTimeScale(0.2f, false, 0f);
        // Of the full way 1 - 0.2 = 0.8 there is 0.5 - 0.2 = 0.3 left, so the timer starts at 0.3
        // / 0.8 of 2 s = 0.75 s. No step is taken before the check, as it would move the timer.
        Assert.Equal(0.3f * 2f / 0.8f, controller.ScalingTimer, 5);
    }

    [Fact]
    public void A_restore_stops_a_running_slow_down()
    {
        // Small steps and long ramps keep the slow down running after five frames, so the restore
        // really interrupts it.
        var controller = Controller(0.01f, scalingTime: 5f, restoringTime: 5f);
        controller.DecreaseTimeScale(0.2f, false, 0f);
        _t.Step(5);
        var lowered = Clock.TimeScale;
        Assert.True(lowered < 1f);

        controller.RestoreTimeScale();
        _t.Step();
        Assert.False(controller.IsScalingDown);
        Assert.True(Clock.TimeScale > lowered);
    }
}
