/*
 * Clips a triangle list against one convex polygon and leaves the result in a reused list. Clip
 * finds the polygon's winding, then passes each triangle through ClipEdge once per polygon edge,
 * and splits what remains into a fan of triangles. The working lists belong to the instance, so
 * Output must be read before the next Clip call, and one instance can't serve two calls at once.
 */
using System.Numerics;

namespace Korvane.Desktop;

/// <summary>
/// Cuts triangles (three points each) to a convex polygon (counter-clockwise or clockwise), giving
/// triangles again: how filled images show only their revealed part. Buffers are reused.
/// </summary>
public sealed class ConvexClip
{
    private readonly List<Vector2> _output = [];
    private readonly List<Vector2> _polygon = [];
    private readonly List<Vector2> _scratch = [];

    /// <summary>Clipped triangles of the last call.</summary>
    public List<Vector2> Output => _output;

    public void Clip(ReadOnlySpan<Vector2> triangles, ReadOnlySpan<Vector2> convex)
    {
        _output.Clear();
        if (convex.Length < 3)
            return;
        // The winding's sign makes "inside" positive for both directions. A polygon without area
        // has no inside, so the output stays empty.
        var orientation = MathF.Sign(SignedArea(convex));
        if (orientation == 0)
            return;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            _polygon.Clear();
            _polygon.Add(triangles[t]);
            _polygon.Add(triangles[t + 1]);
            _polygon.Add(triangles[t + 2]);
            for (var e = 0; e < convex.Length && _polygon.Count > 0; e++)
                ClipEdge(convex[e], convex[(e + 1) % convex.Length], orientation);
            // A convex remainder of n points gives n - 2 triangles around its first point; fewer
            // than three points give none.
            for (var i = 1; i + 1 < _polygon.Count; i++)
            {
                _output.Add(_polygon[0]);
                _output.Add(_polygon[i]);
                _output.Add(_polygon[i + 1]);
            }
        }
    }

    // Sutherland-Hodgman against one edge; "inside" is the side the polygon winds towards.
    private void ClipEdge(Vector2 a, Vector2 b, float orientation)
    {
        // Results go to a second list because every point is still needed as its predecessor's
        // neighbour.
        _scratch.Clear();
        for (var i = 0; i < _polygon.Count; i++)
        {
            var p = _polygon[i];
            var q = _polygon[(i + 1) % _polygon.Count];
            var dp = Side(a, b, p) * orientation;
            var dq = Side(a, b, q) * orientation;
            if (dp >= 0)
                _scratch.Add(p);
            // The signs differ here, so the divisor can't be zero. With dp = 3 and dq = -1 the
            // crossing lies 0.75 of the way from p to q.
            if ((dp >= 0) != (dq >= 0))
                _scratch.Add(p + (q - p) * (dp / (dp - dq)));
        }
        _polygon.Clear();
        _polygon.AddRange(_scratch);
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>
    /// Twice the signed area by the shoelace sum; the caller uses only its sign.
    /// </summary>
    private static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        var area = 0f;
        for (var i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            area += p.X * q.Y - q.X * p.Y;
        }
        return area;
    }
}
