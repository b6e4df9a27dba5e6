namespace Korvane.Engine;

/// <summary>
/// Behaviours that run one hook each frame, in registration order. Removal leaves a hole that is
/// compacted at the end of the frame, so iterating while hooks add or remove is safe.
/// </summary>
internal sealed class TickList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
{
    private readonly List<Behaviour?> _items = [];
    private int _holes;

    public int Count => _items.Count - _holes;

    public void Add(Behaviour b)
    {
        if (getSlot(b) >= 0)
            return;
        setSlot(b, _items.Count);
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        var slot = getSlot(b);
        if (slot < 0)
            return;
        _items[slot] = null;
        setSlot(b, -1);
        _holes++;
    }

    /// <summary>Runs the hook on the behaviours registered when the pass began.</summary>
    public void Run(Action<Behaviour> hook)
    {
        var count = _items.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _items[i];
            if (b is null)
                continue;
            try
            {
                hook(b);
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name} hook failed: {e}", b);
            }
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
}
