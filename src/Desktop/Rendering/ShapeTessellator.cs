/*
 * Builds a ShapeMesh from a sprite shape's description, as triangle lists for the fill and the
 * outline. Lines are stroked along their path with round caps; every other kind becomes a closed
 * outline that is cleaned of duplicates, rotated, filled and, when it has an outline width,
 * stroked. All steps work in per-thread lists that the next build overwrites, so a mesh must copy
 * its points before Build returns. Duplicates must go before stroking, because a join takes its
 * direction from the edges beside it.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// Turns a vector shape into triangles. Curves are cut into <c>circleSegments</c> pieces per full
/// turn, so the caller picks the detail from the size on screen and the edges stay smooth.
/// </summary>
public static class ShapeTessellator
{
    /// <summary>
    /// Longest join offset, in half widths: joins turning more than 120 degrees are cut to this, so
    /// sharp corners don't grow long spikes.
    /// </summary>
    private const float MiterLimit = 2f;

    // Working lists kept per thread: a shape met for the first time then allocates only its mesh.
    [ThreadStatic] private static Scratch? t_scratch;

    /// <summary>
    /// Points holds the path, Fill and Ring the two triangle lists, Arc a cap's curve. They are
    /// separate because one build has them in use at the same time.
    /// </summary>
    private sealed class Scratch
    {
        public readonly List<Vector2> Points = [];
        public readonly List<Vector2> Fill = [];
        public readonly List<Vector2> Ring = [];
        public readonly List<Vector2> Arc = [];
        public Vector2[] Left = [];
        public Vector2[] Right = [];
    }

    /// <summary>
    /// Created on first use in each thread, since an initializer on a ThreadStatic field would run
    /// for one thread only.
    /// </summary>
    private static Scratch Work => t_scratch ??= new Scratch();

    public static ShapeMesh Build(SpriteShape shape, int circleSegments) => Build(shape, circleSegments, null);

    /// <summary>As <see cref="Build(SpriteShape, int)"/>, the mesh taking its points and object from <paramref name="room"/> when given.</summary>
    internal static ShapeMesh Build(SpriteShape shape, int circleSegments, MeshRoom? room)
    {
        // With at least 8 segments, a rounded corner gets 2 steps and a line's cap 4.
        circleSegments = Math.Max(8, circleSegments);
        if (shape.Kind == ShapeKind.Line)
            return BuildLine(shape, circleSegments, room);

        var work = Work;
        var outlinePoints = Outline(shape, circleSegments, work.Points);
        RemoveDuplicates(outlinePoints, closed: true);
        // Shapes without area end here, outline included: a Rect of zero width collapses to 2
        // points, a Circle of zero radius to 1.
        if (outlinePoints.Count < 3)
            return ShapeMesh.Empty;
        Rotate(outlinePoints, shape.Center, shape.Rotation);

        var fill = work.Fill;
        fill.Clear();
        // Only polygons may be concave and need ear clipping; the other outlines are convex, so a
        // fan covers them.
        if (shape.Kind == ShapeKind.Polygon)
            EarClipper.Triangulate(outlinePoints, fill);
        else
            Fan(outlinePoints, fill);

        var ring = work.Ring;
        ring.Clear();
        // The stroke is centred on the edge, so half the outline's width lies inside the fill and
        // half outside.
        if (shape.OutlineWidth > 0f)
            Stroke(outlinePoints, shape.OutlineWidth, closed: true, ring);
        return Mesh(fill, ring, outlineFirst: false, room);
    }

    /// <summary>The closed outline of a filled shape, counter-clockwise, before its rotation.</summary>
    private static List<Vector2> Outline(SpriteShape shape, int segments, List<Vector2> points)
    {
        var c = shape.Center;
        var half = shape.Size / 2f;
        points.Clear();
        switch (shape.Kind)
        {
            case ShapeKind.Rect:
                points.Add(c + new Vector2(-half.X, -half.Y));
                points.Add(c + new Vector2(half.X, -half.Y));
                points.Add(c + new Vector2(half.X, half.Y));
                points.Add(c + new Vector2(-half.X, half.Y));
                break;
            case ShapeKind.RoundedRect:
                RoundedRect(c, half, shape.Corner, segments, points);
                break;
            case ShapeKind.Circle:
                // The closed arc leaves out the end point, which would repeat the first.
                Arc(c, new Vector2(shape.Radius), 0f, MathF.Tau, segments, points, closed: true);
                break;
            case ShapeKind.Ellipse:
                Arc(c, half, 0f, MathF.Tau, segments, points, closed: true);
                break;
            case ShapeKind.Polygon:
                points.AddRange(shape.Points);
                // Brings polygons to the winding of the other kinds. The points are a copy, so the
                // shape keeps its own order.
                if (EarClipper.SignedArea(points) < 0f)
                    points.Reverse();
                break;
        }
        return points;
    }

    private static void RoundedRect(Vector2 c, Vector2 half, float corner, int segments, List<Vector2> points)
    {
        // The radius is held to half the shorter side: a 4 x 2 rectangle with corner 3 gets radius
        // 1. Neighbouring corners then meet in one point, which Build removes as a duplicate.
        var r = Math.Clamp(corner, 0f, MathF.Min(half.X, half.Y));
        if (r <= 0f)
        {
            points.Add(c + new Vector2(-half.X, -half.Y));
            points.Add(c + new Vector2(half.X, -half.Y));
            points.Add(c + new Vector2(half.X, half.Y));
            points.Add(c + new Vector2(-half.X, half.Y));
            return;
        }
        var quarter = Math.Max(2, segments / 4);
        var inner = half - new Vector2(r);
        // Counter-clockwise from the lower right, each corner starting where the last one's
        // direction ended; the straight sides are simply the gaps between corners.
        Corner(c + new Vector2(inner.X, -inner.Y), r, -MathF.PI / 2f, quarter, points);
        Corner(c + new Vector2(inner.X, inner.Y), r, 0f, quarter, points);
        Corner(c + new Vector2(-inner.X, inner.Y), r, MathF.PI / 2f, quarter, points);
        Corner(c + new Vector2(-inner.X, -inner.Y), r, MathF.PI, quarter, points);
    }

    private static void Corner(Vector2 centre, float r, float start, int steps, List<Vector2> points)
    {
        // Both ends are included, so 4 steps add 5 points.
        for (var i = 0; i <= steps; i++)
        {
            var a = start + MathF.PI / 2f * i / steps;
            points.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    private static void Arc(Vector2 centre, Vector2 radii, float start, float sweep, int steps, List<Vector2> points, bool closed)
    {
        // Over 8 steps a closed arc has 8 points and an open one 9, its end included.
        var count = closed ? steps : steps + 1;
        for (var i = 0; i < count; i++)
        {
            var a = start + sweep * i / steps;
            points.Add(centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y));
        }
    }

    /// <summary>
    /// Either way the points are copied out of the working lists. The second constructor runs only
    /// when there is no room, as MeshRoom.Mesh never returns null.
    /// </summary>
    private static ShapeMesh Mesh(List<Vector2> fill, List<Vector2> outline, bool outlineFirst, MeshRoom? room) =>
        room?.Mesh(fill, outline, outlineFirst) ?? new ShapeMesh(fill, outline, outlineFirst);

    private static ShapeMesh BuildLine(SpriteShape shape, int segments, MeshRoom? room)
    {
        var work = Work;
        var points = work.Points;
        points.Clear();
        points.AddRange(shape.Points);
        // Not closed: a line that returns to its start must keep its last point.
        RemoveDuplicates(points, closed: false);
        if (points.Count < 2 || shape.LineWidth <= 0f)
            return ShapeMesh.Empty;
        Rotate(points, shape.Center, shape.Rotation);
        var line = work.Fill;
        line.Clear();
        StrokeWithCaps(points, shape.LineWidth, segments, line);
        var under = work.Ring;
        under.Clear();
        // Widened on both sides: a line of width 2 with outline 0.5 gets a stroke of width 3
        // beneath it, showing 0.5 along each edge.
        if (shape.OutlineWidth > 0f)
            StrokeWithCaps(points, shape.LineWidth + shape.OutlineWidth * 2f, segments, under);
        return Mesh(line, under, outlineFirst: true, room);
    }

    /// <summary>
    /// Appends to the list without clearing it. Needs two points or more, as each cap takes its
    /// direction from the end segment.
    /// </summary>
    private static void StrokeWithCaps(List<Vector2> points, float width, int segments, List<Vector2> triangles)
    {
        Stroke(points, width, closed: false, triangles);
        Cap(points[0], points[0] - points[1], width / 2f, segments, triangles);
        Cap(points[^1], points[^1] - points[^2], width / 2f, segments, triangles);
    }

    /// <summary>A half disc at a line's end, pointing along <paramref name="outward"/>.</summary>
    private static void Cap(Vector2 end, Vector2 outward, float r, int segments, List<Vector2> triangles)
    {
        // The half turn starts a quarter turn before the outward direction: for a line ending
        // towards +X it runs from -90 to 90 degrees.
        var start = MathF.Atan2(outward.Y, outward.X) - MathF.PI / 2f;
        var steps = Math.Max(2, segments / 2);
        var arc = Work.Arc;
        arc.Clear();
        Arc(end, new Vector2(r), start, MathF.PI, steps, arc, closed: false);
        for (var i = 0; i + 1 < arc.Count; i++)
        {
            triangles.Add(end);
            triangles.Add(arc[i]);
            triangles.Add(arc[i + 1]);
        }
    }

    /// <summary>A band of <paramref name="width"/> centred on the path, with mitred joins.</summary>
    internal static void Stroke(List<Vector2> path, float width, bool closed, List<Vector2> triangles)
    {
        var n = path.Count;
        var half = width / 2f;
        var work = Work;
        // The arrays grow together and keep old values past n, so only their first n entries
        // count.
        if (work.Left.Length < n)
        {
            work.Left = new Vector2[n * 2];
            work.Right = new Vector2[n * 2];
        }
        var (left, right) = (work.Left, work.Right);
        for (var i = 0; i < n; i++)
        {
            // An open path's ends have one neighbour, so they are cut square to their only edge.
            var hasPrev = closed || i > 0;
            var hasNext = closed || i < n - 1;
            var prev = hasPrev ? Normal(path[(i + n - 1) % n], path[i]) : Vector2.Zero;
            var next = hasNext ? Normal(path[i], path[(i + 1) % n]) : Vector2.Zero;
            Vector2 offset;
            if (!hasPrev)
                offset = next * half;
            else if (!hasNext)
                offset = prev * half;
            else
            {
                var miter = prev + next;
                var length = miter.Length();
                // The normals cancel where the path doubles back on itself; dividing by that
                // length would give no usable direction.
                if (length < 1e-5f)
                    offset = next * half;
                else
                {
                    miter /= length;
                    // The dot product is the cosine of half the turn. A right angle gives 0.707,
                    // so the offset is 1.41 half widths and the band keeps its width along both
                    // edges.
                    var scale = half / MathF.Max(Vector2.Dot(miter, next), 1f / MiterLimit);
                    offset = miter * scale;
                }
            }
            left[i] = path[i] + offset;
            right[i] = path[i] - offset;
        }
        // A closed path has one more edge, from the last point back to the first. Each edge adds
        // two triangles.
        var edges = closed ? n : n - 1;
        for (var i = 0; i < edges; i++)
        {
            var j = (i + 1) % n;
            triangles.Add(left[i]);
            triangles.Add(right[i]);
            triangles.Add(right[j]);
            triangles.Add(left[i]);
            triangles.Add(right[j]);
            triangles.Add(left[j]);
        }
    }

    /// <summary>Unit normal to the left of a → b (outward for a clockwise walk, inward for counter-clockwise).</summary>
    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var len = d.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(-d.Y, d.X) / len;
    }

    private static void Fan(List<Vector2> polygon, List<Vector2> triangles)
    {
        // A polygon of n points gives n - 2 triangles, all sharing the first point.
        for (var i = 1; i + 1 < polygon.Count; i++)
        {
            triangles.Add(polygon[0]);
            triangles.Add(polygon[i]);
            triangles.Add(polygon[i + 1]);
        }
    }

    private static void Rotate(List<Vector2> points, Vector2 centre, float degrees)
    {
        if (degrees == 0f)
            return;
        var m = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, centre);
        for (var i = 0; i < points.Count; i++)
            points[i] = Vector2.Transform(points[i], m);
    }

    private static void RemoveDuplicates(List<Vector2> points, bool closed)
    {
        // Walks backwards so that removing a point doesn't shift those still to be compared. Only
        // neighbours within about 1e-6 units count as duplicates.
        for (var i = points.Count - 1; i > 0; i--)
            if (Vector2.DistanceSquared(points[i], points[i - 1]) < 1e-12f)
                points.RemoveAt(i);
        if (closed && points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) < 1e-12f)
            points.RemoveAt(points.Count - 1);
    }
}
