/*
 * Measures triangle lists and polygons independently of the code under test, so the tests can
 * compare areas, containment and bounds.
 */
using System.Numerics;

namespace Korvane.Desktop.Tests;

internal static class Geometry
{
    /// <summary>
    /// Sizes are summed without sign, so winding is ignored and overlapping triangles count twice.
    /// One or two trailing points are ignored.
    /// </summary>
    public static float Area(ReadOnlySpan<Vector2> triangles)
    {
        var sum = 0f;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
            sum += MathF.Abs(Cross(triangles[i], triangles[i + 1], triangles[i + 2])) / 2f;
        return sum;
    }

    /// <summary>
    /// Even-odd rule: each edge crossed by a ray towards larger x flips the answer. Horizontal
    /// edges fail the first test, so the division never meets zero.
    /// </summary>
    public static bool Inside(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    public static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
