/*
 * Checks the clock's guard on its time scale, its limit on physics steps per frame and its
 * wall-clock reading. The first test uses a bare clock and a log sink; the others step a headless
 * host, with a counting behaviour to see how many physics steps a frame ran.
 */
namespace Korvane.Engine.Tests.Core;

public sealed class ClockTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-1f)]
    public void A_time_scale_that_is_not_a_finite_number_of_zero_or_more_is_refused_with_one_log_line(float refused)
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            var clock = new Clock { TimeScale = 0.5f };
            clock.TimeScale = refused;
            clock.TimeScale = refused;

            Assert.Equal(0.5f, clock.TimeScale);
            // Two refusals in a row give one warning, and the text names the value that was kept.
            Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("Time scale ", StringComparison.Ordinal) && m.EndsWith("refused; it stays 0.5", StringComparison.Ordinal));
            clock.TimeScale = 0f;
            Assert.Equal(0f, clock.TimeScale);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// Each case asks for far more time than a normal frame, by scale, by frame length or by both:
    /// 30 * 1/3 s is 10 s in one frame.
    /// </summary>
    [Theory]
    [InlineData(1e6f, 1f / 60f)]
    [InlineData(1f, 100f)]
    [InlineData(30f, 1f / 3f)]
    public void A_frame_runs_at_most_the_capped_number_of_physics_steps(float scale, float frameTime)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var counter = new SceneObject("Counter").AddComponent<StepCounter>();
        host.Step();
        host.Runtime.Clock.TimeScale = scale;
        counter.Steps = 0;

        host.Step();
        Assert.InRange(counter.Steps, 1, Clock.MaxStepsPerFrame);
        // The count starts over so that the next, ordinary frame shows any backlog carried across.
        counter.Steps = 0;
        host.Runtime.Clock.TimeScale = 1f;
        host.FrameTime = 1f / 60f;
        host.Step();
        // What was dropped is not caught up later.
        Assert.InRange(counter.Steps, 0, 1);
    }

    [Fact]
    public void Real_time_since_start_reads_the_wall_clock_not_the_frames()
    {
        var host = new HeadlessHost();
        var before = host.Runtime.Clock.RealtimeSinceStartup;
        host.Run(600);
        Thread.Sleep(50);
        var after = host.Runtime.Clock.RealtimeSinceStartup;
        // The lower bound sits just under the 50 ms sleep to allow for timer precision; the upper
        // one leaves room for a slow machine.
        Assert.InRange(after - before, 0.045, 5.0);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        protected internal override void OnPhysicsStep() => Steps++;
    }
}
