using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using NVector2 = System.Numerics.Vector2;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvane.Engine;

/// <summary>
/// Whether two shapes overlap, without allocating (Aether's own overlap test builds arrays on every
/// call): each shape is a convex set of at most eight points swept by its radius; separating axes say
/// whether the cores cross, and the nearest vertex-to-edge distance decides the rest.
/// </summary>
internal static class ShapeOverlap
{
    private const int MaxVertices = 8;

    // Run every step for the followed trigger pairs: compiled optimized at the first call (see PhysicsSystem.PhysicsStep),
    // with the parts too large to be inlined into it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Test(Shape a, int childA, ref AetherTransform xfA, Shape b, int childB, ref AetherTransform xfB)
    {
        Span<NVector2> va = stackalloc NVector2[MaxVertices];
        Span<NVector2> vb = stackalloc NVector2[MaxVertices];
        var na = WorldPoints(a, childA, ref xfA, va, out var ra);
        var nb = WorldPoints(b, childB, ref xfB, vb, out var rb);
        if (na == 0 || nb == 0)
            return false;
        return Overlap(va[..na], ra, vb[..nb], rb);
    }

    /// <summary>Two convex point sets, each swept by a radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Overlap(ReadOnlySpan<NVector2> a, float ra, ReadOnlySpan<NVector2> b, float rb)
    {
        var reach = ra + rb;
        if (a.Length > 1 || b.Length > 1)
        {
            var gap = PartingGap(a, b);
            if (gap < 0f)
                gap = PartingGap(b, a);
            if (gap < 0f)
                return true;
            // Parted by clearly more than both radii: no point can come within reach (most pairs
            // followed while their boxes meet are apart like this).
            if (gap > reach * 1.001f + 1e-3f)
                return false;
        }
        var nearest = MathF.Min(NearestSquared(a, b), NearestSquared(b, a));
        return nearest <= reach * reach;
    }

    // The gap along the first edge normal of `edges` (or a segment's own direction) that parts the
    // two cores, or -1 when none does.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float PartingGap(ReadOnlySpan<NVector2> edges, ReadOnlySpan<NVector2> other)
    {
        var count = edges.Length == 2 ? 1 : edges.Length;
        if (edges.Length < 2)
            return -1f;
        for (var i = 0; i < count; i++)
        {
            var d = edges[(i + 1) % edges.Length] - edges[i];
            var gap = Gap(new NVector2(-d.Y, d.X), edges, other);
            if (gap > 0f)
                return gap;
            if (edges.Length == 2 && (gap = Gap(d, edges, other)) > 0f)
                return gap;
        }
        return -1f;
    }

    // Positive when the projections on the axis do not meet: the space between them, in world units.
    private static float Gap(NVector2 axis, ReadOnlySpan<NVector2> a, ReadOnlySpan<NVector2> b)
    {
        Project(axis, a, out var minA, out var maxA);
        Project(axis, b, out var minB, out var maxB);
        var gap = MathF.Max(minB - maxA, minA - maxB);
        return gap > 0f ? gap / axis.Length() : gap;
    }

    private static void Project(NVector2 axis, ReadOnlySpan<NVector2> points, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var p in points)
        {
            var d = NVector2.Dot(axis, p);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    // The least squared distance from a point of `points` to an edge (or the lone point) of `shape`.
    private static float NearestSquared(ReadOnlySpan<NVector2> points, ReadOnlySpan<NVector2> shape)
    {
        var best = float.MaxValue;
        var edges = shape.Length switch { 1 => 1, 2 => 1, _ => shape.Length };
        foreach (var p in points)
        {
            for (var i = 0; i < edges; i++)
            {
                var s = shape[i];
                var e = shape.Length == 1 ? s : shape[(i + 1) % shape.Length];
                best = MathF.Min(best, SegmentDistanceSquared(p, s, e));
            }
        }
        return best;
    }

    private static float SegmentDistanceSquared(NVector2 p, NVector2 s, NVector2 e)
    {
        var d = e - s;
        var length = d.LengthSquared();
        var t = length <= 0f ? 0f : Math.Clamp(NVector2.Dot(p - s, d) / length, 0f, 1f);
        return NVector2.DistanceSquared(p, s + d * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int WorldPoints(Shape shape, int child, ref AetherTransform xf, Span<NVector2> into, out float radius)
    {
        radius = shape.Radius;
        switch (shape)
        {
            case CircleShape circle:
                into[0] = ToWorld(circle.Position, ref xf);
                return 1;
            case PolygonShape polygon:
            {
                var vertices = polygon.Vertices;
                var n = Math.Min(vertices.Count, into.Length);
                for (var i = 0; i < n; i++)
                    into[i] = ToWorld(vertices[i], ref xf);
                return n;
            }
            case EdgeShape edge:
                into[0] = ToWorld(edge.Vertex1, ref xf);
                into[1] = ToWorld(edge.Vertex2, ref xf);
                return 2;
            case ChainShape chain:
            {
                var vertices = chain.Vertices;
                if (child < 0 || child + 1 >= vertices.Count)
                    return 0;
                into[0] = ToWorld(vertices[child], ref xf);
                into[1] = ToWorld(vertices[child + 1], ref xf);
                return 2;
            }
            default:
                return 0;
        }
    }

    private static NVector2 ToWorld(AetherVector2 local, ref AetherTransform xf)
    {
        var p = AetherTransform.Multiply(ref local, ref xf);
        return new NVector2(p.X, p.Y);
    }
}
