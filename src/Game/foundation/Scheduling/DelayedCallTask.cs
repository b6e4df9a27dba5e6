using System.Collections;
using Assets.Scripts.Extentions;
using Korvane.Engine;

/// <summary>
/// One scheduled call. It exists before its routine starts, so a handle can refer to it while the
/// routine's first step runs, and a stop during that step is honoured once the start returns.
/// Delayed calls come by the thousand in a session: a task, its routine and the plain waits' bodies
/// are used again once the call has run or been stopped. A reuse counts up <see cref="Generation"/>,
/// so a handle kept from an earlier call neither sees nor stops the new one.
/// </summary>
internal sealed class DelayedCallTask : IEnumerator
{
    private enum Kind { Body, Wait, Seconds, RealSeconds, Frames, Condition, Animation }

    // Scheduled calls belong to the thread whose runtime runs them.
    [ThreadStatic] private static Stack<DelayedCallTask>? t_spare;
    private const int MaxSpare = 256;

    /// <summary>
    /// Spare tasks made with the manager: a crowd keeps a few dozen calls pending at once, and a new
    /// most-at-once made a task and its routine in play.
    /// </summary>
    public const int SparesAhead = 32;

    private static readonly IEnumerator NoBody = Enumerable.Empty<object>().GetEnumerator();

    private Routine? _routine;
    private bool _stopped;
    private bool _running;
    private bool _starting;
    // The routine field holds this call's routine only from its start on; before, a spent one kept for reuse.
    private bool _started;
    private bool _finished;
    private Kind _kind;
    private IEnumerator? _body;
    private WaitInstruction? _wait;
    private float _seconds;
    private int _frames;
    private Animator? _animator;
    private Clock? _clock;
    private double _since;
    private Action? _action;
    private Func<bool>? _condition;
    private int _step;
    private object? _current;

    public int Generation { get; private set; }

    public bool IsDone => _finished || _stopped || (_started && _routine!.IsDone);

    /// <summary>A task for a routine body of the caller's own, given to <see cref="Start"/>.</summary>
    public static DelayedCallTask ForBody() => Rent(Kind.Body, null);

    /// <summary>The action after the wait is over (the wait is yielded as it is).</summary>
    public static DelayedCallTask ForWait(WaitInstruction wait, Action action)
    {
        var task = Rent(Kind.Wait, null);
        task._wait = wait;
        task._action = action;
        return task;
    }

    /// <summary>The action after game (or real) seconds; at once, inside the start, for zero or fewer.</summary>
    public static DelayedCallTask ForSeconds(bool real, float seconds, Action action)
    {
        var task = Rent(real ? Kind.RealSeconds : Kind.Seconds, null);
        task._seconds = seconds;
        task._action = action;
        return task;
    }

    /// <summary>The action on the given frame after the start; inside the start for 0 or fewer.</summary>
    public static DelayedCallTask ForFrames(int frames, Action action)
    {
        var task = Rent(Kind.Frames, null);
        task._frames = frames;
        task._action = action;
        return task;
    }

    /// <summary>The action once the condition is false, polled each frame from the start on (inside the start when it already is).</summary>
    public static DelayedCallTask ForCondition(Func<bool> condition, Action? action)
    {
        var task = Rent(Kind.Condition, null);
        task._condition = condition;
        task._action = action;
        return task;
    }

    /// <summary>
    /// The action once <paramref name="animator"/>'s new state (entered on the next frame) has played
    /// <paramref name="completion"/> of its length, counted in game time from now.
    /// </summary>
    public static DelayedCallTask ForAnimation(Animator animator, float completion, Clock clock, Action action)
    {
        var task = Rent(Kind.Animation, null);
        task._animator = animator;
        task._seconds = completion;
        task._clock = clock;
        task._since = clock.Time;
        task._action = action;
        return task;
    }

    /// <summary>Fills this thread's spare tasks to <paramref name="count"/>, each with a spent routine of <paramref name="scheduler"/> as a used one has.</summary>
    public static void MakeSpares(Scheduler scheduler, int count)
    {
        var spare = t_spare ??= new Stack<DelayedCallTask>(count);
        while (spare.Count < Math.Min(count, MaxSpare))
            spare.Push(new DelayedCallTask { _routine = scheduler.Start(NoBody) });
    }

    private static DelayedCallTask Rent(Kind kind, IEnumerator? body)
    {
        var spare = t_spare;
        var task = spare is { Count: > 0 } ? spare.Pop() : new DelayedCallTask();
        task._kind = kind;
        task._body = body;
        return task;
    }

    public void Start(Behaviour owner, IEnumerator? body = null)
    {
        if (body is not null)
            _body = body;
        if (_stopped)
            return;
        _starting = true;
        try
        {
            var scheduler = owner.Runtime!.Scheduler;
            if (_routine is null || !scheduler.TryRestart(_routine, this, owner))
                _routine = scheduler.Start(this, owner);
            _started = true;
            if (_stopped)
                _routine.Stop();
        }
        finally
        {
            _starting = false;
        }
        ReturnIfIdle();
    }

    public void Stop()
    {
        _stopped = true;
        _routine?.Stop();
        ReturnIfIdle();
    }

    // ---- the body the routine runs ----

    public object? Current => _current;

    public bool MoveNext()
    {
        if (_finished || _stopped)
            return false;
        bool more;
        _running = true;
        try
        {
            more = Advance();
        }
        finally
        {
            _running = false;
        }
        if (more)
            return true;
        _finished = true;
        _current = null;
        ReturnIfIdle();
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    private bool Advance()
    {
        switch (_kind)
        {
            case Kind.Body:
                if (!_body!.MoveNext())
                    return false;
                _current = _body.Current;
                return true;
            case Kind.Wait:
                if (_step++ == 0)
                {
                    _current = _wait;
                    return true;
                }
                break;
            case Kind.Seconds or Kind.RealSeconds:
                if (_step++ == 0 && _seconds > 0)
                {
                    _current = _kind == Kind.RealSeconds ? Wait.RealSeconds(_seconds) : Wait.Seconds(_seconds);
                    return true;
                }
                break;
            case Kind.Frames:
                if (_step++ < _frames)
                {
                    _current = Wait.NextFrame;
                    return true;
                }
                break;
            case Kind.Condition:
                if (_condition!())
                {
                    _current = Wait.NextFrame;
                    return true;
                }
                break;
            case Kind.Animation:
                if (_step++ == 0)
                {
                    _current = Wait.NextFrame;
                    return true;
                }
                if (_step == 2)
                {
                    // The elapsed part is game time even for an animator that runs unscaled.
                    var remaining = (_animator!.CurrentState.Length * _seconds) - (float)(_clock!.Time - _since);
                    if (remaining > 0)
                    {
                        _current = _animator.UpdateMode == AnimatorUpdateMode.UnscaledTime ? Wait.RealSeconds(remaining) : Wait.Seconds(remaining);
                        return true;
                    }
                }
                break;
        }
        // The call is still pending while its action runs, as a routine's last step is.
        var action = _action;
        _action = null;
        action.SafeInvoke();
        return false;
    }

    // A task goes back once it is over and nothing runs it: never from inside its own start or step,
    // nor before its start (one stopped then must still refuse to start).
    private void ReturnIfIdle()
    {
        if (_running || _starting || !_started || !IsDone)
            return;
        _body = null;
        _wait = null;
        _animator = null;
        _clock = null;
        _action = null;
        _condition = null;
        _current = null;
        _step = 0;
        _stopped = false;
        _finished = false;
        _started = false;
        Generation++;
        var spare = t_spare ??= new Stack<DelayedCallTask>();
        if (spare.Count < MaxSpare)
            spare.Push(this);
    }
}
