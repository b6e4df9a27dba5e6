using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// A strip through points with a width and a colour at each point, drawn as coloured triangles in
/// window pixels. Trails and lines fill it; its buffers are reused.
/// </summary>
public sealed class Ribbon
{
    private Vector2[] _points = new Vector2[64];
    private float[] _widths = new float[64];
    private Color[] _colors = new Color[64];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(Vector2 worldPoint, float width, Color color)
    {
        if (Count == _points.Length)
        {
            Array.Resize(ref _points, Count * 2);
            Array.Resize(ref _widths, Count * 2);
            Array.Resize(ref _colors, Count * 2);
        }
        _points[Count] = worldPoint;
        _widths[Count] = width;
        _colors[Count] = color;
        Count++;
    }

    /// <param name="closed">Joins the last point back to the first (a loop).</param>
    public void Draw(Painter painter, in Matrix3x2 worldToWindow, bool closed = false)
    {
        if (Count < 2)
            return;
        var segments = closed ? Count : Count - 1;
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % Count;
            var (a1, a2) = Edge(i, closed);
            var (b1, b2) = Edge(j, closed);
            a1 = Vector2.Transform(a1, worldToWindow);
            a2 = Vector2.Transform(a2, worldToWindow);
            b1 = Vector2.Transform(b1, worldToWindow);
            b2 = Vector2.Transform(b2, worldToWindow);
            painter.Triangle(a1, a2, b2, _colors[i], _colors[i], _colors[j]);
            painter.Triangle(a1, b2, b1, _colors[i], _colors[j], _colors[j]);
        }
    }

    /// <summary>The two sides of the strip at a point, across the mean direction of its segments.</summary>
    private (Vector2, Vector2) Edge(int i, bool closed)
    {
        var prev = i > 0 ? _points[i - 1] : closed ? _points[Count - 1] : _points[i];
        var next = i < Count - 1 ? _points[i + 1] : closed ? _points[0] : _points[i];
        var direction = next - prev;
        if (direction.LengthSquared() < 1e-12f)
            direction = Vector2.UnitX;
        direction = Vector2.Normalize(direction);
        var normal = new Vector2(-direction.Y, direction.X) * (_widths[i] / 2f);
        return (_points[i] + normal, _points[i] - normal);
    }
}
