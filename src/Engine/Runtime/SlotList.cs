namespace Korvane.Engine;

/// <summary>
/// Items registered with a system, in registration order. Removal leaves a hole filled at the end of
/// the frame, so a pass may add and remove while it runs.
/// </summary>
internal sealed class SlotList<T>(Func<T, int> getSlot, Action<T, int> setSlot) where T : class
{
    private readonly List<T?> _items = [];
    private int _holes;

    /// <summary>Length of the list including holes (iterate to this and skip nulls).</summary>
    public int Span => _items.Count;
    public int Count => _items.Count - _holes;
    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (getSlot(item) >= 0)
            return;
        setSlot(item, _items.Count);
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var slot = getSlot(item);
        if (slot < 0)
            return;
        _items[slot] = null;
        setSlot(item, -1);
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0)
            return;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is null)
                continue;
            _items[write] = item;
            setSlot(item, write++);
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
