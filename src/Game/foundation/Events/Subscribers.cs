/// <summary>
/// The handlers of a game-wide event that many short-lived objects join and leave (every monster as
/// it comes out of the pool). A multicast delegate makes a new array of all handlers on each join and
/// leave; this keeps one list and copies it only when a handler joins or leaves while the event runs.
/// Otherwise it behaves as the delegate did: handlers run in the order they joined, a leave drops the
/// last equal one, and a run sees the handlers there were when it began.
/// </summary>
public abstract class SubscriberList<TDelegate>(bool keepsSpare) where TDelegate : Delegate
{
    private TDelegate[] _items = [];
    private int _count;
    private int _running;
    // With keepsSpare (an event whose handlers leave during its run every time it runs: the round's
    // reset), the array a change during a run replaced is kept, once no run holds it, for the next
    // such copy. Only there: a spare on every list held more memory than the copies it saved.
    private readonly bool _keepsSpare = keepsSpare;
    private TDelegate[]? _retired;
    private TDelegate[]? _spare;
    // A run began on the current array: the first change during it copies the array, later ones
    // change the copy, which no run holds.
    private bool _shared;

    public int Count => _count;

    /// <summary>The handlers at this moment, in the order they joined.</summary>
    public ReadOnlySpan<TDelegate> Handlers => _items.AsSpan(0, _count);

    public void Add(TDelegate? handler)
    {
        if (handler is null)
            return;
        if (handler.HasSingleTarget)
        {
            Insert(handler);
            return;
        }
        foreach (var single in handler.GetInvocationList())
            Insert((TDelegate)single);
    }

    /// <summary>Room for <paramref name="count"/> handlers, made now rather than at the joins.</summary>
    public void Reserve(int count)
    {
        if (count <= _items.Length || IsShared)
            return;
        var grown = new TDelegate[count];
        Array.Copy(_items, grown, _count);
        _items = grown;
    }

    public void Remove(TDelegate? handler)
    {
        if (handler is null)
            return;
        if (!handler.HasSingleTarget)
        {
            // As Delegate.Remove: a combined handler leaves only where it joined as a whole, last first.
            var parts = handler.GetInvocationList();
            for (var end = _count; end >= parts.Length; end--)
            {
                var matches = true;
                for (var i = 0; i < parts.Length && matches; i++)
                    matches = _items[end - parts.Length + i].Equals(parts[i]);
                if (!matches)
                    continue;
                MakeWritable();
                Array.Copy(_items, end, _items, end - parts.Length, _count - end);
                _count -= parts.Length;
                Array.Clear(_items, _count, parts.Length);
                return;
            }
            return;
        }
        for (var i = _count - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(handler))
                continue;
            MakeWritable();
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null!;
            return;
        }
    }

    public void Clear()
    {
        // A run in progress keeps the handlers it began with; otherwise the array serves the next joins.
        if (IsShared)
        {
            _items = [];
            _shared = false;
        }
        else
            Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>The handlers at this moment, for a run: later joins and leaves do not touch them.</summary>
    protected (TDelegate[] Items, int Count) BeginRun()
    {
        _running++;
        _shared = true;
        return (_items, _count);
    }

    protected void EndRun()
    {
        if (--_running > 0 || _retired is null)
            return;
        Array.Clear(_retired);
        _spare = _retired;
        _retired = null;
    }

    private void Insert(TDelegate handler)
    {
        if (_count == _items.Length)
        {
            var grown = new TDelegate[Math.Max(4, _items.Length * 2)];
            Array.Copy(_items, grown, _count);
            Retire();
            _items = grown;
            _shared = false;
        }
        else
            MakeWritable();
        _items[_count++] = handler;
    }

    // A run in progress keeps the array it began with.
    private void MakeWritable()
    {
        if (!IsShared)
            return;
        var copy = _spare is { } spare && spare.Length >= _items.Length ? spare : new TDelegate[_items.Length];
        if (ReferenceEquals(copy, _spare))
            _spare = null;
        Array.Copy(_items, copy, _count);
        Retire();
        _items = copy;
        _shared = false;
    }

    // The current array is replaced: one a run holds becomes the spare once no run does.
    private void Retire()
    {
        if (_keepsSpare && IsShared)
            _retired = _items;
    }

    private bool IsShared => _running > 0 && _shared;
}

/// <summary>Handlers of an event without arguments.</summary>
public sealed class Subscribers(bool keepsSpare = false) : SubscriberList<Action>(keepsSpare)
{
    public void Invoke()
    {
        var (items, count) = BeginRun();
        try
        {
            for (var i = 0; i < count; i++)
                items[i]();
        }
        finally
        {
            EndRun();
        }
    }
}

/// <summary>Handlers of an event with one argument.</summary>
public sealed class Subscribers<T>(bool keepsSpare = false) : SubscriberList<Action<T>>(keepsSpare)
{
    public void Invoke(T argument)
    {
        var (items, count) = BeginRun();
        try
        {
            for (var i = 0; i < count; i++)
                items[i](argument);
        }
        finally
        {
            EndRun();
        }
    }
}

/// <summary>Handlers of an event with two arguments.</summary>
public sealed class Subscribers<T1, T2>(bool keepsSpare = false) : SubscriberList<Action<T1, T2>>(keepsSpare)
{
    public void Invoke(T1 first, T2 second)
    {
        var (items, count) = BeginRun();
        try
        {
            for (var i = 0; i < count; i++)
                items[i](first, second);
        }
        finally
        {
            EndRun();
        }
    }
}

/// <summary>Handlers of an event with three arguments.</summary>
public sealed class Subscribers<T1, T2, T3>(bool keepsSpare = false) : SubscriberList<Action<T1, T2, T3>>(keepsSpare)
{
    public void Invoke(T1 first, T2 second, T3 third)
    {
        var (items, count) = BeginRun();
        try
        {
            for (var i = 0; i < count; i++)
                items[i](first, second, third);
        }
        finally
        {
            EndRun();
        }
    }
}
