using System.Collections;

namespace Korvane.Engine;

/// <summary>A running coroutine: a stack of iterators stepped by the scheduler.</summary>
public sealed class Routine
{
    private readonly Scheduler _scheduler;
    private IEnumerator? _top;
    // Callers of nested iterators; most routines never nest, so it is made on the first nesting.
    private Stack<IEnumerator>? _outer;

    internal Routine(Scheduler scheduler, IEnumerator body, Behaviour? owner)
    {
        _scheduler = scheduler;
        _top = body;
        Owner = owner;
    }

    public Behaviour? Owner { get; private set; }
    public bool IsDone { get; private set; }

    internal Scheduler Scheduler => _scheduler;
    internal object? Waiting;
    internal int WaitFrame;
    internal double Deadline;
    // In one of the scheduler's wait lists (a stopped routine stays there until the next pass skips it).
    internal bool Parked;
    // Inside its own step: a restart now would run inside the step it cuts short.
    internal bool Stepping;

    /// <summary>A finished routine made ready to run a new body.</summary>
    internal void Reset(IEnumerator body, Behaviour? owner)
    {
        _top = body;
        _outer?.Clear();
        Owner = owner;
        IsDone = false;
        Waiting = null;
        WaitFrame = 0;
        Deadline = 0;
    }

    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        _top = null;
        _outer?.Clear();
        _scheduler.Forget(this);
    }

    /// <summary>Advances until the routine yields a wait or ends. Nested iterators run at once.</summary>
    internal void Step()
    {
        Stepping = true;
        try
        {
            StepBody();
        }
        finally
        {
            Stepping = false;
        }
    }

    private void StepBody()
    {
        while (!IsDone && _top is not null)
        {
            var top = _top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                HookFault.Report(e, "Routine", Owner);
                Stop();
                return;
            }
            if (IsDone)
                return;
            if (!moved)
            {
                _top = _outer is { Count: > 0 } ? _outer.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>()).Push(top);
                    _top = nested;
                    continue;
                case Routine other when other.IsDone:
                    continue;
                default:
                    _scheduler.Park(this, top.Current);
                    return;
            }
        }
        if (!IsDone)
        {
            IsDone = true;
            _scheduler.Forget(this);
        }
    }
}
