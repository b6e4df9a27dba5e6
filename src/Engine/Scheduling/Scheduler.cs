using System.Collections;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// Steps coroutines. A routine's first step runs inside <see cref="Start"/>; frame-phase waits resume
/// after the frame hooks of a later frame, physics waits after the next physics step, end-of-frame
/// waits after drawing.
/// </summary>
public sealed class Scheduler
{
    private const double Epsilon = 1e-6;

    private readonly Clock _clock;
    private List<Routine> _frame = [];
    private List<Routine> _frameNext = [];
    private List<Routine> _physics = [];
    private List<Routine> _physicsNext = [];
    private List<Routine> _endOfFrame = [];
    private List<Routine> _endOfFrameNext = [];
    private readonly Dictionary<Behaviour, List<Routine>> _byOwner = [];
    // Owners come and go with their routines; their lists are reused rather than made per start.
    private readonly Stack<List<Routine>> _spareLists = new();

    internal Scheduler(Clock clock) => _clock = clock;

    public int RunningCount { get; private set; }

    public Routine Start(IEnumerator body, Behaviour? owner = null) => Begin(new Routine(this, body, owner), owner);

    /// <summary>
    /// Runs a finished routine of this scheduler again with a new body, for a caller that keeps its
    /// routine to itself rather than make one per start. False, with nothing started, while the routine
    /// runs or still sits in a wait list it was stopped in.
    /// </summary>
    public bool TryRestart(Routine routine, IEnumerator body, Behaviour? owner = null)
    {
        if (!ReferenceEquals(routine.Scheduler, this) || !routine.IsDone || routine.Parked || routine.Stepping)
            return false;
        routine.Reset(body, owner);
        Begin(routine, owner);
        return true;
    }

    private Routine Begin(Routine routine, Behaviour? owner)
    {
        RunningCount++;
        if (owner is not null)
        {
            if (!owner.SceneObject.IsInPlay || !owner.SceneObject.ActiveInHierarchy)
            {
                Log.Error($"Can't start a routine on inactive '{owner.Name}'", owner);
                routine.Stop();
                return routine;
            }
            if (!_byOwner.TryGetValue(owner, out var list))
                _byOwner[owner] = list = _spareLists.Count > 0 ? _spareLists.Pop() : [];
            list.Add(routine);
        }
        routine.Step();
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        if (!_byOwner.Remove(owner, out var list))
            return;
        // The list left the map first, so stopping (which forgets through the map) can't change it.
        foreach (var routine in list)
            routine.Stop();
        Recycle(list);
    }

    internal void Forget(Routine routine)
    {
        RunningCount--;
        // A routine stopped while it waits leaves its wait list now, so it can be restarted at once;
        // one in the list a pass is walking is skipped by that pass instead.
        if (routine.Parked && WaitListOf(routine.Waiting).Remove(routine))
            routine.Parked = false;
        if (routine.Owner is { } owner && _byOwner.TryGetValue(owner, out var list))
        {
            list.Remove(routine);
            if (list.Count == 0)
            {
                _byOwner.Remove(owner);
                Recycle(list);
            }
        }
    }

    private void Recycle(List<Routine> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    internal void Park(Routine routine, object? wait)
    {
        routine.Waiting = wait;
        routine.WaitFrame = _clock.FrameCount;
        switch (wait)
        {
            case WaitForSeconds s:
                routine.Deadline = _clock.Time + s.Seconds;
                break;
            case WaitForRealSeconds r:
                routine.Deadline = _clock.UnscaledTime + r.Seconds;
                break;
        }
        routine.Parked = true;
        WaitListOf(wait).Add(routine);
    }

    private List<Routine> WaitListOf(object? wait) => (wait is WaitInstruction w ? w.Phase : WaitPhase.Frame) switch
    {
        WaitPhase.PhysicsStep => _physics,
        WaitPhase.EndOfFrame => _endOfFrame,
        _ => _frame,
    };

    internal void ResumePhysicsStep() => Resume<AlwaysOver>(ref _physics, ref _physicsNext);

    internal void ResumeEndOfFrame() => Resume<AlwaysOver>(ref _endOfFrame, ref _endOfFrameNext);

    internal void ResumeFrame() => Resume<FrameWaitCheck>(ref _frame, ref _frameNext);

    // The wait check is a type, not a delegate, so each pass is one loop with the check inlined.
    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Resume<TCheck>(ref List<Routine> waiting, ref List<Routine> spare) where TCheck : IWaitCheck
    {
        if (waiting.Count == 0)
            return;
        // Swap so routines that park again during this pass wait for the next pass.
        var current = waiting;
        waiting = spare;
        spare = current;
        foreach (var routine in current)
        {
            routine.Parked = false;
            if (routine.IsDone)
                continue;
            if (!OwnerAlive(routine))
            {
                routine.Stop();
                continue;
            }
            if (TCheck.IsOver(this, routine))
            {
                routine.Waiting = null;
                routine.Step();
            }
            else
            {
                routine.Parked = true;
                waiting.Add(routine);
            }
        }
        current.Clear();
    }

    private interface IWaitCheck
    {
        static abstract bool IsOver(Scheduler s, Routine r);
    }

    private readonly struct AlwaysOver : IWaitCheck
    {
        public static bool IsOver(Scheduler s, Routine r) => true;
    }

    private readonly struct FrameWaitCheck : IWaitCheck
    {
        public static bool IsOver(Scheduler s, Routine r) => FrameWaitOver(s, r);
    }

    private static bool OwnerAlive(Routine routine) =>
        routine.Owner is null || (routine.Owner.IsAlive() && routine.Owner.SceneObject.ActiveInHierarchy);

    private static bool FrameWaitOver(Scheduler s, Routine r)
    {
        if (s._clock.FrameCount <= r.WaitFrame)
            return false;
        return r.Waiting switch
        {
            WaitForSeconds => s._clock.Time + Epsilon >= r.Deadline,
            WaitForRealSeconds => s._clock.UnscaledTime + Epsilon >= r.Deadline,
            WaitUntil u => u.Condition(),
            WaitWhile w => !w.Condition(),
            CustomWait c => !c.KeepWaiting,
            Routine other => other.IsDone,
            _ => true,
        };
    }
}
