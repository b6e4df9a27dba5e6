using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvane.Engine;

/// <summary>
/// Behaviours that run one hook each frame, in run order (scene order, then creation order), so one
/// disabled and enabled again keeps its place. Removal leaves a hole that is compacted at the end of
/// the frame; one added during a pass over the list waits until the pass ends, so iterating while
/// hooks add or remove is safe.
/// </summary>
internal sealed class TickList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot, int room = 0)
{
    // Slot of a behaviour waiting to be put in place after a pass.
    private const int Waiting = -2;

    private readonly List<Behaviour?> _items = new(room);
    private readonly List<Behaviour> _waiting = [];
    private int _holes;
    private bool _running;

    public int Count => _items.Count - _holes + _waiting.Count;

    public void Add(Behaviour b)
    {
        var slot = getSlot(b);
        if (slot >= 0 || slot == Waiting)
            return;
        if (_running)
        {
            setSlot(b, Waiting);
            _waiting.Add(b);
            return;
        }
        Place(b);
    }

    public void Remove(Behaviour b)
    {
        var slot = getSlot(b);
        if (slot == Waiting)
        {
            _waiting.Remove(b);
            setSlot(b, -1);
            return;
        }
        if (slot < 0)
            return;
        _items[slot] = null;
        setSlot(b, -1);
        _holes++;
    }

    /// <summary>Runs the hook on the behaviours registered when the pass began.</summary>
    public void Run<THook>() where THook : ITickHook
    {
        var count = _items.Count;
        _running = true;
        try
        {
            for (var next = 0; next < count;)
                next = RunFrom<THook>(next, count);
        }
        finally
        {
            _running = false;
        }
        if (_waiting.Count > 0)
        {
            foreach (var b in _waiting)
                Place(b);
            _waiting.Clear();
        }
    }

    // The hook is a type, not a delegate, and the handler wraps the whole loop rather than each call,
    // so the pass is a plain loop of virtual calls whether or not the JIT has a profile of it. A hook
    // that throws is reported and the pass goes on after it.
    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int RunFrom<THook>(int start, int count) where THook : ITickHook
    {
        var i = start;
        Behaviour? current = null;
        try
        {
            // Passes add nothing in place (newcomers wait), and removal only clears a slot.
            var items = CollectionsMarshal.AsSpan(_items)[..count];
            for (; i < items.Length; i++)
            {
                current = items[i];
                if (current is not null)
                    THook.Invoke(current);
            }
            return count;
        }
        catch (Exception e)
        {
            HookFault.Report(e, $"{current!.GetType().Name} hook", current);
            return i + 1;
        }
    }

    public void Compact()
    {
        if (_holes == 0)
            return;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var b = _items[read];
            if (b is null)
                continue;
            _items[write] = b;
            setSlot(b, write);
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }

    private void Place(Behaviour b)
    {
        // Usually the newest: at the end. Otherwise after the last one that comes before it.
        var at = _items.Count;
        while (at > 0 && (_items[at - 1] is not { } before || before.RunOrder > b.RunOrder))
            at--;
        // Holes just before the place stay behind it; they are dropped at the end of the frame.
        if (at == _items.Count)
        {
            setSlot(b, at);
            _items.Add(b);
            return;
        }
        _items.Insert(at, b);
        for (var i = at; i < _items.Count; i++)
            if (_items[i] is { } moved)
                setSlot(moved, i);
    }
}

/// <summary>The hook a <see cref="TickList"/> pass runs.</summary>
internal interface ITickHook
{
    static abstract void Invoke(Behaviour b);
}

internal readonly struct FrameHook : ITickHook
{
    public static void Invoke(Behaviour b) => b.OnFrame();
}

internal readonly struct LateFrameHook : ITickHook
{
    public static void Invoke(Behaviour b) => b.OnLateFrame();
}

internal readonly struct PhysicsStepHook : ITickHook
{
    public static void Invoke(Behaviour b) => b.OnPhysicsStep();
}
