using System.Numerics;

namespace Korvane.Desktop;

/// <summary>
/// One sprite shape as triangles in sprite units (three points per triangle): the fill and the
/// outline. Lines draw their outline first, as a wider stroke under the line. The points may lie in
/// an array shared with other meshes (see <see cref="MeshPoints"/>).
/// </summary>
public sealed class ShapeMesh
{
    public static readonly ShapeMesh Empty = new();

    private Vector2[] _points = [];
    private int _start;
    private int _fillCount;
    private int _outlineCount;

    internal ShapeMesh()
    {
    }

    /// <summary>A mesh with an array of its own.</summary>
    internal ShapeMesh(List<Vector2> fill, List<Vector2> outline, bool outlineFirst)
    {
        _points = new Vector2[fill.Count + outline.Count];
        fill.CopyTo(_points, 0);
        outline.CopyTo(_points, fill.Count);
        (_fillCount, _outlineCount) = (fill.Count, outline.Count);
        OutlineFirst = outlineFirst;
    }

    public ReadOnlySpan<Vector2> Fill => new(_points, _start, _fillCount);
    public ReadOnlySpan<Vector2> Outline => new(_points, _start + _fillCount, _outlineCount);
    public bool OutlineFirst { get; private set; }

    /// <summary>Gives a spare mesh its triangles: the fill's points then the outline's, from <paramref name="start"/>.</summary>
    internal void Set(Vector2[] points, int start, int fillCount, int outlineCount, bool outlineFirst)
    {
        (_points, _start, _fillCount, _outlineCount) = (points, start, fillCount, outlineCount);
        OutlineFirst = outlineFirst;
    }
}

/// <summary>
/// Room for meshes made ahead: their points handed out in order from a few large arrays, and spare
/// mesh objects, so a mesh built in play takes what was reserved earlier instead of allocating. Only
/// <see cref="Reserve"/> makes room: past it a mesh gets arrays of its own, as a large one always does
/// (an array made for more than the mesh would cost its frame more). Meshes are kept for good, so
/// room is never given back.
/// </summary>
internal sealed class MeshRoom
{
    // 64 KB: below the large-object size, so the arrays sit with the meshes' other objects and not in
    // the large-object heap's own room. Half of it holds the finest circle with its outline (2,298 points).
    internal const int ChunkLength = 8192;

    private Vector2[] _chunk = [];
    private int _used;
    private readonly Stack<Vector2[]> _spareChunks = [];
    private readonly Stack<ShapeMesh> _spareMeshes = [];

    /// <summary>Points free without a new array.</summary>
    public int FreePoints => _chunk.Length - _used + _spareChunks.Count * ChunkLength;

    public int SpareMeshes => _spareMeshes.Count;

    /// <summary>A mesh of these triangles, in reserved room where there is enough.</summary>
    public ShapeMesh Mesh(List<Vector2> fill, List<Vector2> outline, bool outlineFirst)
    {
        var count = fill.Count + outline.Count;
        if (count == 0)
            return ShapeMesh.Empty;
        Vector2[] points;
        var start = 0;
        if (_chunk.Length - _used < count && count <= ChunkLength / 2 && _spareChunks.Count > 0)
            (_chunk, _used) = (_spareChunks.Pop(), 0);
        if (_chunk.Length - _used < count)
            points = new Vector2[count];
        else
        {
            (points, start) = (_chunk, _used);
            _used += count;
        }
        fill.CopyTo(points, start);
        outline.CopyTo(points, start + fill.Count);
        var mesh = _spareMeshes.Count > 0 ? _spareMeshes.Pop() : new ShapeMesh();
        mesh.Set(points, start, fill.Count, outline.Count, outlineFirst);
        return mesh;
    }

    /// <summary>
    /// Makes meshes now so that this many are spare, and arrays once a whole one's room was used since:
    /// at least <paramref name="points"/> less a chunk stay free, and called often an array is made no
    /// sooner than the meshes it replaces would have made theirs.
    /// </summary>
    public void Reserve(int points, int meshes)
    {
        while (FreePoints + ChunkLength <= points)
            _spareChunks.Push(new Vector2[ChunkLength]);
        while (_spareMeshes.Count < meshes)
            _spareMeshes.Push(new ShapeMesh());
    }
}
