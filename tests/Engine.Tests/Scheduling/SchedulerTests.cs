/*
 * Pins down when the Scheduler resumes routines and what ends them. A Ticker writes a mark for
 * each phase of a frame into a log, and routines add their own entries, so the place of an entry
 * shows the phase and frame in which it ran. Frames last 1/60 s, which makes waits countable: 0.1
 * s is six frames. Routines take their first step inside Start, so most counts below are one
 * higher than the frames run.
 */
using System.Collections;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Scheduling;

public sealed class SchedulerTests
{
    private readonly HeadlessHost _host = new();
    private readonly Ticker _ticker;

    public SchedulerTests()
    {
        _ticker = new SceneObject("Ticker").AddComponent<Ticker>();
        // The ticker also stands in as the render backend, so drawing leaves its marks in the same
        // log as the frame and physics hooks.
        _host.Runtime.RenderBackend = _ticker;
    }

    private Scheduler Scheduler => _host.Runtime.Scheduler;
    private Clock Clock => _host.Runtime.Clock;
    private List<string> Log => _ticker.Log;

    /// <summary>
    /// Waits once, then logs "R"; the entry before it tells where the routine resumed.
    /// </summary>
    private IEnumerator YieldOnce(object? wait)
    {
        yield return wait;
        Log.Add("R");
    }

    /// <summary>
    /// Lasts n frames. With n = 0 it ends in its first step, inside the start call.
    /// </summary>
    private IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++)
            yield return null;
    }

    /// <summary>Each wait, started before frame 1 or from the frame hook of frame 1, and the mark it resumes right after.</summary>
    public static TheoryData<string, bool, string> Waits => new()
    {
        { "null", false, "F1" },
        { "next frame", false, "F1" },
        { "next frame", true, "F2" },
        { "end of frame", false, "D1" },
        { "end of frame", true, "D1" },
        { "physics step", false, "P2" }, // 1/60 s frames: the first 0.02 s step falls in frame 2
        { "physics step", true, "P2" },
        { "0.1 scaled seconds", false, "F6" },
        { "0.1 scaled seconds", true, "F7" },
        { "0 scaled seconds", true, "F2" },
        { "0.1 real seconds", false, "F6" },
        { "until frame 3", false, "F3" },
        { "while frame < 3", false, "F3" },
        { "nested, two frames", false, "F2" },
        { "routine of three frames", false, "F3" },
        { "finished routine", true, "F1" },
    };

    /// <summary>
    /// The cases are named by strings because several waits need this test's own clock or
    /// scheduler. The wait is built at the moment the routine starts, so the routines started here
    /// begin counting from there.
    /// </summary>
    private object? MakeWait(string kind) => kind switch
    {
        "null" => null,
        "next frame" => Wait.NextFrame,
        "end of frame" => Wait.EndOfFrame,
        "physics step" => Wait.PhysicsStep,
        "0.1 scaled seconds" => new WaitForSeconds(0.1f),
        "0 scaled seconds" => new WaitForSeconds(0f),
        "0.1 real seconds" => new WaitForRealSeconds(0.1f),
        "until frame 3" => new WaitUntil(() => Clock.FrameCount >= 3),
        "while frame < 3" => new WaitWhile(() => Clock.FrameCount < 3),
        "nested, two frames" => Frames(2),
        "routine of three frames" => Scheduler.Start(Frames(3)),
        "finished routine" => Scheduler.Start(Frames(0)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_in_its_phase_and_frame(string kind, bool fromFrameHook, string resumesAfter)
    {
        // MakeWait runs inside this call, so a case started from the frame hook also creates its
        // wait during frame 1. That is why 0.1 s ends at F6 when started before frame 1 and at F7
        // when started in it.
        void StartIt() => Scheduler.Start(YieldOnce(MakeWait(kind)));
        if (fromFrameHook)
            _ticker.InFrame = () =>
            {
                // Cleared first so that the hook starts one routine only; otherwise each frame
                // would start another and "R" would appear more than once.
                _ticker.InFrame = null;
                StartIt();
            };
        else
            StartIt();
        // Eight frames go past the latest expected mark, F7, so a second resume would be noticed
        // too.
        _host.Run(8);

        var at = Log.IndexOf("R");
        // Rules out -1, a routine that never resumed, and 0, where no mark would stand before it.
        Assert.True(at > 0, string.Join(' ', Log));
        Assert.Equal(resumesAfter, Log[at - 1]);
        Assert.Single(Log, e => e == "R");
        Assert.Equal(0, Scheduler.RunningCount);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var steps = new List<string>();
        IEnumerator Body()
        {
            steps.Add("first");
            yield return null;
            steps.Add("second");
        }

        var routine = Scheduler.Start(Body());
        Assert.Equal(["first"], steps);
        Assert.False(routine.IsDone);
        // A body with nothing to wait for is done before Start returns, without a frame.
        var instant = Scheduler.Start(Frames(0));
        Assert.True(instant.IsDone);
        _host.Step();
        Assert.Equal(["first", "second"], steps);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void One_wait_object_shared_by_routines_started_at_different_times_keeps_each_deadline()
    {
        // Both routines yield the same object, the second three frames later. They must end at
        // frames 6 and 9, so the deadline has to be kept for each routine and not in the wait.
        var shared = new WaitForSeconds(0.1f);
        var resumed = new List<int>();
        IEnumerator Body()
        {
            yield return shared;
            resumed.Add(Clock.FrameCount);
        }

        Scheduler.Start(Body());
        _host.Run(3);
        Scheduler.Start(Body());
        _host.Run(10);
        Assert.Equal([6, 9], resumed);
    }

    [Fact]
    public void The_shared_waits_of_seconds_keep_each_routine_its_own_length()
    {
        var resumed = new List<string>();
        IEnumerator Body(string name, float seconds, bool real)
        {
            yield return real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
            resumed.Add($"{name}@{Clock.FrameCount}");
        }

        Scheduler.Start(Body("long", 0.3f, false));
        Scheduler.Start(Body("short", 0.1f, false));
        Scheduler.Start(Body("real", 0.2f, true));
        _host.Run(30);
        // Wait.Seconds returns one object whatever the length, so the length has to be taken over
        // when a routine yields it. The order of the results follows the lengths, 6, 12 and 18
        // frames, not the order of starting.
        Assert.Same(Wait.Seconds(1f), Wait.Seconds(2f));
        Assert.Equal(["short@6", "real@12", "long@18"], resumed);
    }

    [Fact]
    public void At_time_scale_zero_scaled_waits_and_physics_stand_still_and_real_waits_run()
    {
        Clock.TimeScale = 0;
        var scaled = Scheduler.Start(YieldOnce(new WaitForSeconds(0.05f)));
        var physics = Scheduler.Start(YieldOnce(Wait.PhysicsStep));
        var real = Scheduler.Start(YieldOnce(new WaitForRealSeconds(0.05f)));
        var frames = Scheduler.Start(Frames(5));
        // Thirty frames are half a real second, ten times what the real wait needs, while scaled
        // time does not move.
        _host.Run(30);
        Assert.True(real.IsDone);
        Assert.True(frames.IsDone);
        Assert.False(scaled.IsDone);
        Assert.False(physics.IsDone);
        Assert.DoesNotContain(Log, e => e.StartsWith('P'));

        Clock.TimeScale = 1;
        // Four frames are enough for both: 0.05 s takes three, and the first physics step of 0.02
        // s falls in the second.
        _host.Run(4);
        Assert.True(scaled.IsDone);
        Assert.True(physics.IsDone);
    }

    [Fact]
    public void Half_time_scale_doubles_a_scaled_wait()
    {
        Clock.TimeScale = 0.5f;
        var routine = Scheduler.Start(YieldOnce(new WaitForSeconds(0.1f)));
        // Each frame adds only 1/120 s of scaled time, so 0.1 s takes twelve frames: not done
        // after 11, done after one more.
        _host.Run(11);
        Assert.False(routine.IsDone);
        _host.Run(1);
        Assert.True(routine.IsDone);
    }

    /// <summary>
    /// Adds an entry each time it runs, so the count is one for the start plus one for each frame
    /// it was resumed in.
    /// </summary>
    private static IEnumerator Forever(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(ticks.Count);
            yield return null;
        }
    }

    /// <summary>
    /// The second value tells whether the routine outlives the change; disabling the owner is the
    /// one case where it does.
    /// </summary>
    public static TheoryData<string, bool> OwnerChanges => new()
    {
        { "object deactivated", false },
        { "parent deactivated", false },
        { "object destroyed", false },
        { "owner destroyed", false },
        { "owner disabled", true },
    };

    [Theory]
    [MemberData(nameof(OwnerChanges))]
    public void A_routine_stops_with_its_owner(string change, bool keepsRunning)
    {
        var parent = new SceneObject("Parent");
        var o = new SceneObject("Owner");
        o.Transform.SetParent(parent.Transform);
        var owner = o.AddComponent<Ticker>();
        var ticks = new List<int>();
        var routine = owner.StartRoutine(Forever(ticks));
        _host.Run(2);
        // One tick from the start call and one from each of the two frames.
        Assert.Equal(3, ticks.Count);

        switch (change)
        {
            case "object deactivated": o.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            case "object destroyed": SceneObject.Destroy(o); break;
            case "owner destroyed": SceneObject.Destroy(owner); break;
            case "owner disabled": owner.Enabled = false; break;
        }
        _host.Run(3);
        if (change == "object deactivated")
        {
            // Activating the object again must not revive the routine: the count has to stay at 3.
            o.SetActive(true);
            _host.Run(2);
        }

        Assert.Equal(!keepsRunning, routine.IsDone);
        // A disabled owner ticks on, 3 + 3 = 6. Deactivation stops the routine at once, at 3.
        // Destruction lets one more tick through, giving 4, because the object lives on until the
        // frame in which it is removed.
        Assert.Equal(keepsRunning ? 6 : change.EndsWith("destroyed", StringComparison.Ordinal) ? 4 : 3, ticks.Count);
    }

    [Fact]
    public void A_routine_can_not_start_on_an_inactive_owner()
    {
        var o = new SceneObject("Sleeping");
        var owner = o.AddComponent<Ticker>();
        o.SetActive(false);
        var log = new CapturingLogSink();
        // The log is shared by the whole process, so the sink is removed in a finally block even
        // when a check fails.
        Korvane.Engine.Log.AddSink(log);
        try
        {
            var ran = false;
            IEnumerator Body()
            {
                ran = true;
                yield break;
            }
            var routine = owner.StartRoutine(Body());
            // The refused start returns a routine that is already done and never steps the body;
            // the caller gets a logged error, not an exception.
            Assert.True(routine.IsDone);
            Assert.False(ran);
        }
        finally
        {
            Korvane.Engine.Log.RemoveSink(log);
        }
        Assert.Contains(log.Entries, e => e is { Level: LogLevel.Error, Message: "Can't start a routine on inactive 'Sleeping'" });
        Assert.Equal(0, Scheduler.RunningCount);
    }

    [Fact]
    public void Stop_StopAll_and_a_failing_routine_end_only_their_own_routines()
    {
        var owner = new SceneObject("Owner").AddComponent<Ticker>();
        var a = new List<int>();
        var b = new List<int>();
        var c = new List<int>();
        // Started on the scheduler directly, this routine has no owner; only the second one,
        // started through the component, belongs to it.
        var stopped = Scheduler.Start(Forever(a));
        owner.StartRoutine(Forever(b));
        var free = Scheduler.Start(Forever(c));
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine boom");
        }
        var failing = Scheduler.Start(Failing());
        var log = new CapturingLogSink();
        Korvane.Engine.Log.AddSink(log);
        try
        {
            // The failing routine throws in this step. The other three must still get their tick,
            // which brings each to 2, and the exception must end up in the log instead of leaving
            // Step.
            _host.Step();
        }
        finally
        {
            Korvane.Engine.Log.RemoveSink(log);
        }
        stopped.Stop();
        // Ends b alone. Of the rest, a was stopped by hand and c runs two more frames, from 2 to
        // 4.
        owner.StopAllRoutines();
        _host.Run(2);

        Assert.True(failing.IsDone);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("routine boom", StringComparison.Ordinal));
        Assert.Equal(2, a.Count);
        Assert.Equal(2, b.Count);
        Assert.Equal(4, c.Count);
        Assert.False(free.IsDone);
        Assert.Equal(1, Scheduler.RunningCount);
    }

    [Fact]
    public void Nested_iterators_run_depth_first_and_resume_their_callers()
    {
        var steps = new List<string>();
        IEnumerator Inner(string name)
        {
            steps.Add(name + "1");
            yield return null;
            steps.Add(name + "2");
        }
        IEnumerator Middle()
        {
            yield return Inner("a");
            yield return Inner("b");
            steps.Add("m");
        }
        IEnumerator Outer()
        {
            yield return Middle();
            steps.Add("o");
        }
        var routine = Scheduler.Start(Outer());
        // The bars separate what ran in the start call, in the first frame and in the frames after
        // it.
        steps.Add("|");
        _host.Step();
        steps.Add("|");
        _host.Run(2);

        Assert.True(routine.IsDone);
        // An inner routine that ends hands control back within the same frame: b1 directly follows
        // a2, and m and o follow b2 without another wait.
        Assert.Equal(["a1", "|", "a2", "b1", "|", "b2", "m", "o"], steps);
    }

    [Fact]
    public void An_owner_whose_routines_all_ended_keeps_only_its_new_ones()
    {
        var first = new SceneObject("First").AddComponent<Ticker>();
        var second = new SceneObject("Second").AddComponent<Ticker>();
        // This routine ends before the others start, leaving the owner with none. What follows
        // checks that nothing left over from it ties the first owner to the second one's routine.
        first.StartRoutine(Frames(1));
        _host.Step();
        var ticksA = new List<int>();
        var ticksB = new List<int>();
        var b = second.StartRoutine(Forever(ticksB));
        var a = first.StartRoutine(Forever(ticksA));

        first.StopAllRoutines();
        _host.Run(2);

        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        // One tick at the start and two frames: stopping the first owner's routines left this one
        // running.
        Assert.Equal(3, ticksB.Count);
        second.StopAllRoutines();
        Assert.True(b.IsDone);
        Assert.Equal(0, Scheduler.RunningCount);
    }

    [Fact]
    public void A_restarted_routine_runs_its_new_body_once_a_frame_and_never_while_a_pass_still_holds_it()
    {
        var first = new List<int>();
        var routine = Scheduler.Start(Forever(first));
        // A routine that is still running can't be given a new body.
        Assert.False(Scheduler.TryRestart(routine, Forever([])));

        // Stopped while it waits, it leaves its wait list at once and may run again.
        routine.Stop();
        var second = new List<int>();
        Assert.True(Scheduler.TryRestart(routine, Forever(second)));
        _host.Run(3);
        // One tick at the restart and three frames. A routine left twice in the wait list would
        // tick twice a frame and overshoot.
        Assert.Equal(4, second.Count);
        Assert.Single(first);
        // A routine can only be restarted by the scheduler it belongs to.
        Assert.False(new HeadlessHost().Runtime.Scheduler.TryRestart(routine, Forever([])));

        // Stopped from a routine ahead of it in the same pass, it is still in the list being walked.
        bool? restartedInPass = null;
        IEnumerator StopsIt()
        {
            yield return null;
            routine.Stop();
            restartedInPass = Scheduler.TryRestart(routine, Forever([]));
        }
        routine.Stop();
        // The order matters: StopsIt is started before the routine is restarted, so it comes first
        // in the next pass and stops the routine before its turn.
        Scheduler.Start(StopsIt());
        var third = new List<int>();
        Assert.True(Scheduler.TryRestart(routine, Forever(third)));
        _host.Step();
        Assert.False(restartedInPass);
        // The only tick is the one from the restart; stopped ahead of its turn, the routine did
        // not run in the pass.
        Assert.Single(third);
        // With the pass over, nothing holds the routine any more and the same call succeeds. It is
        // then the only one running, as StopsIt has ended.
        Assert.True(Scheduler.TryRestart(routine, Forever(third)));
        Assert.Equal(1, Scheduler.RunningCount);
    }
}
