using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// The renderers one camera draws this frame, in draw order: sorting layer, order in layer, then z
/// far first (larger z is farther), then registration order. Reused every frame, so building it
/// allocates nothing once it has grown.
/// </summary>
public sealed class DrawList
{
    private Entry[] _entries = new Entry[64];

    public int Count { get; private set; }

    public Renderer this[int index] => _entries[index].Renderer;

    public void Build(IReadOnlyList<Renderer?> renderers, Camera camera)
    {
        Count = 0;
        var (viewMin, viewMax) = camera.ViewBounds;
        var mask = camera.CullingMask;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null || (mask & (1 << r.SceneObject.Layer)) == 0)
                continue;
            var (min, max) = r.WorldBounds;
            if (max.X < viewMin.X || min.X > viewMax.X || max.Y < viewMin.Y || min.Y > viewMax.Y)
                continue;
            if (Count == _entries.Length)
                Array.Resize(ref _entries, Count * 2);
            _entries[Count++] = new Entry(r, r.SortingLayer, r.SortingOrder, r.Transform.Position.Z, i);
        }
        // A span sort with a kept comparison: sorting an array with a comparer makes a delegate per call.
        _entries.AsSpan(0, Count).Sort(EntryOrder.Comparison);
    }

    /// <summary>Drops the references so destroyed renderers are not kept alive between frames.</summary>
    public void Clear()
    {
        Array.Clear(_entries, 0, Count);
        Count = 0;
    }

    private readonly record struct Entry(Renderer Renderer, int Layer, int Order, float Z, int Sequence);

    private sealed class EntryOrder : IComparer<Entry>
    {
        public static readonly EntryOrder Instance = new();
        public static readonly Comparison<Entry> Comparison = Instance.Compare;

        public int Compare(Entry a, Entry b)
        {
            if (a.Layer != b.Layer)
                return a.Layer.CompareTo(b.Layer);
            if (a.Order != b.Order)
                return a.Order.CompareTo(b.Order);
            if (a.Z != b.Z)
                return b.Z.CompareTo(a.Z);
            return a.Sequence.CompareTo(b.Sequence);
        }
    }
}
