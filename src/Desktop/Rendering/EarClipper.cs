using System.Numerics;

namespace Korvane.Desktop;

/// <summary>
/// Splits a simple polygon (convex or concave, either winding) into triangles by clipping ears.
/// Quadratic in the point count, which is fine for authored shapes that are tessellated once and cached.
/// </summary>
public static class EarClipper
{
    // Kept per thread: clipping a first-seen shape allocates only the triangles it returns.
    [ThreadStatic] private static List<int>? t_indices;

    /// <summary>Adds the triangles of <paramref name="polygon"/> to <paramref name="triangles"/>, three points each.</summary>
    public static void Triangulate(IReadOnlyList<Vector2> polygon, List<Vector2> triangles)
    {
        var n = polygon.Count;
        if (n < 3)
            return;
        var indices = t_indices ??= [];
        indices.Clear();
        var ccw = SignedArea(polygon) >= 0f;
        for (var i = 0; i < n; i++)
            indices.Add(ccw ? i : n - 1 - i);

        var guard = 0;
        while (indices.Count > 3 && guard < n * n)
        {
            guard++;
            var clipped = false;
            for (var i = 0; i < indices.Count; i++)
            {
                var prev = indices[(i + indices.Count - 1) % indices.Count];
                var cur = indices[i];
                var next = indices[(i + 1) % indices.Count];
                if (!IsEar(polygon, indices, prev, cur, next))
                    continue;
                triangles.Add(polygon[prev]);
                triangles.Add(polygon[cur]);
                triangles.Add(polygon[next]);
                indices.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Self-intersecting or degenerate outline: drop a collinear or reflex point so the
                // rest still fills instead of vanishing.
                indices.RemoveAt(FindDegenerate(polygon, indices));
            }
        }
        if (indices.Count == 3 && Cross(polygon[indices[0]], polygon[indices[1]], polygon[indices[2]]) != 0f)
        {
            triangles.Add(polygon[indices[0]]);
            triangles.Add(polygon[indices[1]]);
            triangles.Add(polygon[indices[2]]);
        }
    }

    /// <summary>Positive for counter-clockwise points (y up).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        var area = 0f;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
            area += polygon[j].X * polygon[i].Y - polygon[i].X * polygon[j].Y;
        return area / 2f;
    }

    private static bool IsEar(IReadOnlyList<Vector2> p, List<int> indices, int prev, int cur, int next)
    {
        var a = p[prev];
        var b = p[cur];
        var c = p[next];
        if (Cross(a, b, c) <= 0f)
            return false;
        foreach (var k in indices)
        {
            if (k == prev || k == cur || k == next)
                continue;
            var q = p[k];
            if (q == a || q == b || q == c)
                continue;
            if (Cross(a, b, q) >= 0f && Cross(b, c, q) >= 0f && Cross(c, a, q) >= 0f)
                return false;
        }
        return true;
    }

    private static int FindDegenerate(IReadOnlyList<Vector2> p, List<int> indices)
    {
        var best = 0;
        var bestCross = float.MaxValue;
        for (var i = 0; i < indices.Count; i++)
        {
            var cross = Cross(p[indices[(i + indices.Count - 1) % indices.Count]], p[indices[i]], p[indices[(i + 1) % indices.Count]]);
            if (cross < bestCross)
            {
                bestCross = cross;
                best = i;
            }
        }
        return best;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
