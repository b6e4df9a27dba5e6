/*
 * Pins down when delayed calls run and what their handle shows before, during and after. The tests
 * schedule actions through DelayedCalls, advance the headless host by whole frames and compare
 * _log, where Note writes a name with the frame it ran on. A delay of 0.5 s takes 30 frames here,
 * so delays convert at 60 frames a second. The shared _handle is passed by ref while the lambdas
 * read the same field, which lets an action see its own handle as it runs.
 */
using System.Collections;
using Korvane.Engine;

namespace Korvane.Game.Tests.Foundation;

public sealed class DelayedCallsTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly List<string> _log = [];
    private DelayedCallHandle _handle;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The frame count is read when the action runs, not when Note is called.
    /// </summary>
    private Action Note(string what) => () => _log.Add($"{what}@{_host.Runtime.Clock.FrameCount}");

    [Fact]
    public void Zero_seconds_runs_inside_the_call_while_the_handle_is_empty_then_leaves_it_set()
    {
        var emptyDuringAction = false;
        DelayedCalls.AfterSeconds(ref _handle, 0f, () => emptyDuringAction = _handle.IsEmpty);
        Assert.True(emptyDuringAction);
        Assert.False(_handle.IsEmpty);
        Assert.False(_handle.IsPending);
    }

    [Fact]
    public void Rescheduling_through_a_handle_runs_only_the_second_action_its_full_delay_later()
    {
        DelayedCalls.AfterSeconds(ref _handle, 0.5f, Note("first"));
        _host.Step(15);
        // Frame 15 is half way through the first delay. Scheduling through the same handle cancels
        // it and starts a new 30-frame wait, so the log shows 15 + 30 = 45 and nothing at 30.
        DelayedCalls.AfterSeconds(ref _handle, 0.5f, Note("second"));
        _host.Step(60);
        Assert.Equal(["second@45"], _log);
    }

    [Fact]
    public void Stop_empties_the_handle_and_cancels_a_pending_call()
    {
        // Stopping a handle that was never set is allowed and leaves it empty.
        DelayedCalls.Stop(ref _handle);
        Assert.True(_handle.IsEmpty);
        DelayedCalls.AfterSeconds(ref _handle, 0.1f, Note("cancelled"));
        DelayedCalls.Stop(ref _handle);
        _host.Step(20);
        Assert.Empty(_log);
        Assert.True(_handle.IsEmpty);
    }

    [Fact]
    public void A_handle_kept_from_a_finished_call_neither_sees_nor_stops_the_call_that_reuses_its_task()
    {
        DelayedCalls.AfterSeconds(ref _handle, 0.05f, Note("first"));
        var kept = _handle;
        _host.Step(10);
        // Made after the first ran, so it takes the spent task (and routine) again.
        var second = default(DelayedCallHandle);
        DelayedCalls.AfterSeconds(ref second, 0.1f, Note("second"));
        Assert.Same(kept.Task, second.Task);

        Assert.False(kept.IsPending);
        Assert.True(second.IsPending);
        // Both handles hold the same task object, so the task reference alone can't tell them
        // apart; stopping kept has to leave second to run at 10 + 6 = 16.
        DelayedCalls.Stop(ref kept);
        _host.Step(10);
        Assert.Equal(["first@3", "second@16"], _log);
        Assert.False(second.IsPending);
    }

    [Fact]
    public void A_call_that_stops_itself_and_schedules_again_from_its_action_runs_the_new_call()
    {
        // The action runs at frame 3, stops the handle of the very call it belongs to and books
        // 0.05 s more, so the new action lands on 3 + 3 = 6.
        DelayedCalls.AfterSeconds(ref _handle, 0.05f, () =>
        {
            _log.Add("first");
            DelayedCalls.Stop(ref _handle);
            DelayedCalls.AfterSeconds(ref _handle, 0.05f, Note("again"));
        });
        // A stopped call, parked until the scheduler's next pass, must not run when its task is taken again.
        var stopped = DelayedCalls.NextFrame(Note("stopped"));
        DelayedCalls.Stop(ref stopped);
        DelayedCalls.AfterSeconds(ref stopped, 0f, Note("at once"));
        _host.Step(12);
        Assert.Equal(["at once@0", "first", "again@6"], _log);
        Assert.False(_handle.IsEmpty);
        Assert.False(_handle.IsPending);
    }

    /// <summary>
    /// A count of zero or below runs the action inside the call, on frame 0.
    /// </summary>
    [Theory]
    [InlineData(0, "frames@0")]
    [InlineData(2, "frames@2")]
    [InlineData(-3, "frames@0")]
    public void AfterFrames_runs_on_the_nth_frame_after_the_call(int frames, string expected)
    {
        DelayedCalls.Instance.AfterFrames(frames, Note("frames"));
        _host.Step(4);
        Assert.Equal([expected], _log);
    }

    [Fact]
    public void Frame_end_of_frame_and_physics_waits_never_run_inside_the_call()
    {
        DelayedCalls.NextFrame(ref _handle, Note("next"));
        DelayedCalls.Instance.EndOfFrame(Note("end"));
        DelayedCalls.Instance.OnPhysicsStep(Note("physics"));
        DelayedCalls.Instance.NextFrame<int>(v => _log.Add($"typed {v}"), 9);
        Assert.Empty(_log);
        _host.Step(2); // the first frame is shorter than one physics step
        Assert.Equal(["next@1", "typed 9", "end@1", "physics@2"], _log);
    }

    [Fact]
    public void Scaled_seconds_stand_still_at_time_scale_zero_while_real_seconds_run()
    {
        _host.Runtime.Clock.TimeScale = 0;
        DelayedCalls.AfterSeconds(ref _handle, 0.1f, Note("scaled"));
        var real = default(DelayedCallHandle);
        DelayedCalls.AfterRealSeconds(ref real, 0.1f, Note("real"));
        // Thirty frames are 0.5 s, well past both delays, yet the scaled wait gains no time; the
        // real one ends after six frames.
        _host.Step(30);
        Assert.Equal(["real@6"], _log);
    }

    [Fact]
    public void Typed_seconds_wait_even_for_zero()
    {
        DelayedCalls.Instance.AfterSeconds<string>(0f, _log.Add, "typed");
        Assert.Empty(_log);
        _host.Step();
        Assert.Equal(["typed"], _log);
    }

    [Fact]
    public void Typed_calls_of_every_form_run_once_each_with_their_own_argument_when_their_holders_are_reused()
    {
        Action<int> note = v => _log.Add($"typed {v}");
        for (var round = 0; round < 3; round++)
        {
            _log.Clear();
            var at = round * 10;
            DelayedCalls.Instance.AfterFrames(0, note, at + 1);
            Assert.Equal(["typed " + (at + 1)], _log);
            DelayedCalls.Instance.AfterSeconds(0.1f, note, at + 2);
            DelayedCalls.Instance.AfterSeconds(0f, note, at + 3);
            DelayedCalls.Instance.AfterFrames(2, note, at + 4);
            DelayedCalls.Instance.EndOfFrame(note, at + 5);
            DelayedCalls.Instance.OnPhysicsStep(note, at + 6);
            _host.Step(12);
            // The wait forms finish in a different order from the calls, so the log is sorted.
            // Ordinal order matches number order because the values of a round have equally many
            // digits: 1 to 6, 11 to 16, 21 to 26.
            Assert.Equal(Enumerable.Range(at + 1, 6).Select(v => "typed " + v), _log.Order(StringComparer.Ordinal));
        }
    }

    [Fact]
    public void A_false_condition_runs_inside_the_call_with_the_handle_already_set()
    {
        var setDuringAction = false;
        DelayedCalls.AfterConditionInvalid(ref _handle, () => false, () => setDuringAction = !_handle.IsEmpty);
        Assert.True(setDuringAction);

        var keep = true;
        DelayedCalls.AfterConditionInvalid(ref _handle, () => keep, Note("invalid"));
        _host.Step(3);
        // The condition holds through frame 3, so the poll on frame 4 is the first to see it
        // false.
        keep = false;
        _host.Step(2);
        Assert.Equal(["invalid@4"], _log);
    }

    /// <summary>
    /// Rescheduling with null still stops the old call and empties the handle. The 80 frames exceed
    /// the old delay of 60, so the empty log proves the cancellation.
    /// </summary>
    [Fact]
    public void A_null_action_starts_nothing_except_a_condition_poll()
    {
        DelayedCalls.AfterSeconds(ref _handle, 1f, Note("old"));
        DelayedCalls.AfterSeconds(ref _handle, 1f, null);
        Assert.True(_handle.IsEmpty);
        DelayedCalls.AfterConditionInvalid(ref _handle, () => true, null);
        Assert.True(_handle.IsPending);
        _host.Step(80);
        Assert.Empty(_log);
    }

    /// <summary>
    /// The inner call stores its handle first; then the outer call overwrites it with its own
    /// finished task. Stop therefore misses the inner call, which still runs at frame 3.
    /// </summary>
    [Fact]
    public void An_action_rescheduling_through_its_handle_inside_the_call_leaves_the_outer_task_in_it()
    {
        DelayedCalls.AfterSeconds(ref _handle, 0f, () => DelayedCalls.AfterSeconds(ref _handle, 0.05f, Note("inner")));
        Assert.False(_handle.IsPending);
        DelayedCalls.Stop(ref _handle);
        _host.Step(5);
        Assert.Equal(["inner@3"], _log);
    }

    [Fact]
    public void Calls_outlive_the_object_that_scheduled_them_unless_it_stops_its_handle()
    {
        var owner = new SceneObject("owner");
        DelayedCalls.AfterSeconds(ref _handle, 0.05f, Note("ran"));
        SceneObject.Destroy(owner);
        _host.Step(5);
        Assert.Equal(["ran@3"], _log);
    }

    [Fact]
    public void Run_and_wait_instructions_step_their_routine()
    {
        DelayedCalls.Run(ref _handle, Routine);
        Assert.Equal(["step 1"], _log);
        DelayedCalls.AfterWaitInstruction(Wait.EndOfFrame, Note("waited"));
        _host.Step(2);
        Assert.Equal(["step 1", "waited@1", "step 2@2"], _log);

        IEnumerator Routine()
        {
            // The expected "step 1" requires Run to have stored the handle before the routine's
            // body begins.
            _log.Add(_handle.IsEmpty ? "empty" : "step 1");
            // 0.02 s is longer than one frame of about 0.0167 s and shorter than two, so the
            // routine resumes on frame 2.
            yield return new WaitForSeconds(0.02f);
            Note("step 2")();
        }
    }
}
