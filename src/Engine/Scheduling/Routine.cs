using System.Collections;

namespace Korvane.Engine;

/// <summary>A running coroutine: a stack of iterators stepped by the scheduler.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly Scheduler _scheduler;

    internal Routine(Scheduler scheduler, IEnumerator body, Behaviour? owner)
    {
        _scheduler = scheduler;
        _stack.Push(body);
        Owner = owner;
    }

    public Behaviour? Owner { get; }
    public bool IsDone { get; private set; }

    internal object? Waiting;
    internal int WaitFrame;
    internal double Deadline;

    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        _stack.Clear();
        _scheduler.Forget(this);
    }

    /// <summary>Advances until the routine yields a wait or ends. Nested iterators run at once.</summary>
    internal void Step()
    {
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine failed: {e}", Owner);
                Stop();
                return;
            }
            if (IsDone)
                return;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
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
