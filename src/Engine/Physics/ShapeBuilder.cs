using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using NVector2 = System.Numerics.Vector2;
using Matrix3x2 = System.Numerics.Matrix3x2;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvane.Engine;

/// <summary>
/// Turns a collider's local shapes into fixtures on its owner body. <see cref="Matrix"/> maps the
/// collider object's local space (scale included, mirrored scale too) into the owner body's frame.
/// </summary>
internal sealed class ShapeBuilder
{
    public const float Friction = 0.4f;
    private const float MinExtent = 1e-4f;

    private readonly Vertices _scratch = new(8);
    // Lone box and circle fixtures of destroyed colliders, refitted for new boxes and circles.
    private readonly Stack<Fixture> _spareBoxes = new();
    private readonly Stack<Fixture> _spareCircles = new();
    // Whole fixture sets of destroyed polygon colliders: a new one with the same points under the same
    // matrix (a block made again from its template) takes them in place of a new partition.
    private const int PolygonSpareLimit = 64;
    private readonly List<PolygonSpare> _sparePolygons = new(PolygonSpareLimit);

    private sealed class PolygonSpare(NVector2[] points, NVector2 offset, Matrix3x2 matrix, Fixture[] fixtures)
    {
        public readonly NVector2[] Points = points;
        public readonly NVector2 Offset = offset;
        public readonly Matrix3x2 Matrix = matrix;
        public readonly Fixture[] Fixtures = fixtures;
    }
    // Outlines cut into convex parts, by their points, offset and matrix. Far more than the content's
    // outlines that need cutting; past it an outline is cut at each placement as before.
    private const int PartitionLimit = 512;
    private readonly Dictionary<PolygonKey, Parts> _partitions = new(PolygonKey.Comparer);

    // The points are compared by value: each copy of a template has its own array.
    private readonly struct PolygonKey(NVector2[] points, NVector2 offset, Matrix3x2 matrix)
    {
        public readonly NVector2[] Points = points;
        public readonly NVector2 Offset = offset;
        public readonly Matrix3x2 Matrix = matrix;

        public static readonly IEqualityComparer<PolygonKey> Comparer = new KeyComparer();

        private sealed class KeyComparer : IEqualityComparer<PolygonKey>
        {
            public bool Equals(PolygonKey a, PolygonKey b) =>
                a.Offset == b.Offset && a.Matrix == b.Matrix && a.Points.AsSpan().SequenceEqual(b.Points);

            public int GetHashCode(PolygonKey k)
            {
                var hash = new HashCode();
                hash.Add(k.Offset);
                hash.Add(k.Matrix);
                foreach (var p in k.Points)
                    hash.Add(p);
                return hash.ToHashCode();
            }
        }
    }

    private AetherBody _body = null!;
    private Collider _collider = null!;

    public Matrix3x2 Matrix { get; private set; }

    public void Begin(AetherBody body, Collider collider, Matrix3x2 matrix)
    {
        _body = body;
        _collider = collider;
        Matrix = matrix;
    }

    public void Box(NVector2 min, NVector2 max)
    {
        if (max.X - min.X < MinExtent || max.Y - min.Y < MinExtent)
            return;
        if (_spareBoxes.TryPeek(out var spare) && RefitBox((PolygonShape)spare.Shape, min, max))
        {
            Reuse(_spareBoxes.Pop());
            return;
        }
        _scratch.Clear();
        _scratch.Add(Map(min));
        _scratch.Add(Map(new NVector2(max.X, min.Y)));
        _scratch.Add(Map(max));
        _scratch.Add(Map(new NVector2(min.X, max.Y)));
        AddPolygon(_scratch);
    }

    public void Circle(NVector2 centre, float radius)
    {
        var scaled = radius * ScaleFactor();
        if (scaled < MinExtent)
            return;
        if (_spareCircles.TryPop(out var spare))
        {
            RefitCircle((CircleShape)spare.Shape, scaled, centre);
            Reuse(spare);
            return;
        }
        var shape = new CircleShape(scaled, 1f) { Position = Map(centre) };
        Add(shape);
    }

    /// <summary>
    /// Moves and sizes a circle's or a box's lone fixture to the new matrix, with no new shape or
    /// fixture; false when it has to be built anew (another kind, several parts, too small, or a box
    /// turned inside out by a mirror).
    /// </summary>
    public bool TryReshape(Collider collider, Matrix3x2 matrix)
    {
        if (collider.Fixtures.Count != 1)
            return false;
        Matrix = matrix;
        switch (collider, collider.Fixtures[0].Shape)
        {
            case (CircleCollider circle, CircleShape shape):
            {
                var scaled = circle.Radius * ScaleFactor();
                if (scaled < MinExtent)
                    return false;
                shape.Radius = scaled;
                shape.Position = Map(circle.Offset);
                return true;
            }
            case (BoxCollider box, PolygonShape shape) when shape.Vertices.Count == 4:
            {
                var half = box.Size / 2f;
                var (min, max) = (box.Offset - half, box.Offset + half);
                if (max.X - min.X < MinExtent || max.Y - min.Y < MinExtent)
                    return false;
                var a = Map(min);
                var b = Map(new NVector2(max.X, min.Y));
                var c = Map(max);
                var d = Map(new NVector2(min.X, max.Y));
                if ((b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X) <= 0f)
                    return false;
                var vertices = shape.Vertices;
                (vertices[0], vertices[1], vertices[2], vertices[3]) = (a, b, c, d);
                var normals = shape.Normals;
                for (var i = 0; i < 4; i++)
                {
                    var edge = vertices[(i + 1) & 3] - vertices[i];
                    var normal = new AetherVector2(edge.Y, -edge.X);
                    normal.Normalize();
                    normals[i] = normal;
                }
                RecomputePolygonMass(shape);
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// Fits a box's or a circle's lone fixture, taken off its body, to the collider's shape under the
    /// matrix, exactly as a new fixture would be built (a box's corners in the order the polygon's own
    /// hull gives them); false when it has to be built anew.
    /// </summary>
    public bool TryRefit(Collider collider, List<Fixture> fixtures, Matrix3x2 matrix)
    {
        if (fixtures.Count != 1 || fixtures[0].Body is not null)
            return false;
        Matrix = matrix;
        switch (collider, fixtures[0].Shape)
        {
            case (CircleCollider circle, CircleShape shape):
            {
                var scaled = circle.Radius * ScaleFactor();
                if (scaled < MinExtent)
                    return false;
                RefitCircle(shape, scaled, circle.Offset);
                return true;
            }
            case (BoxCollider box, PolygonShape shape):
            {
                var half = box.Size / 2f;
                var (min, max) = (box.Offset - half, box.Offset + half);
                return max.X - min.X >= MinExtent && max.Y - min.Y >= MinExtent && RefitBox(shape, min, max);
            }
            default:
                return false;
        }
    }

    private void RefitCircle(CircleShape shape, float scaledRadius, NVector2 centre)
    {
        shape.Radius = scaledRadius;
        shape.Position = Map(centre);
    }

    // Left as it was when false.
    private bool RefitBox(PolygonShape shape, NVector2 min, NVector2 max)
    {
        if (shape.Vertices.Count != 4)
            return false;
        Span<AetherVector2> corners = [Map(min), Map(new NVector2(max.X, min.Y)), Map(max), Map(new NVector2(min.X, max.Y))];
        Span<int> hull = stackalloc int[4];
        if (Hull(corners, hull) != 4)
            return false;
        var vertices = shape.Vertices;
        var normals = shape.Normals;
        for (var i = 0; i < 4; i++)
            vertices[i] = corners[hull[i]];
        for (var i = 0; i < 4; i++)
        {
            var edge = vertices[i + 1 < 4 ? i + 1 : 0] - vertices[i];
            var normal = new AetherVector2(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }
        RecomputePolygonMass(shape);
        return true;
    }

    /// <summary>The loose fixtures of a destroyed polygon collider, as built from these points; false when not kept.</summary>
    public bool KeepPolygon(NVector2[] points, NVector2 offset, Matrix3x2 matrix, List<Fixture> fixtures)
    {
        if (fixtures.Count == 0 || _sparePolygons.Count >= PolygonSpareLimit)
            return false;
        foreach (var f in fixtures)
        {
            if (f.Body is not null)
                return false;
            f.Tag = null;
        }
        _sparePolygons.Add(new PolygonSpare(points, offset, matrix, [.. fixtures]));
        return true;
    }

    /// <summary>A box's and a circle's fixture made before a collider needs it, refitted as a destroyed one's is.</summary>
    public void AddSpareBox()
    {
        if (_spareBoxes.Count < PhysicsSystem.SpareBoxesAheadLimit)
            _spareBoxes.Push(new Fixture(new PolygonShape(new Vertices([new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)]), 1f)));
    }

    public void AddSpareCircle()
    {
        if (_spareCircles.Count < PhysicsSystem.SparesAheadLimit)
            _spareCircles.Push(new Fixture(new CircleShape(1f, 1f)));
    }

    /// <summary>A loose fixture of a destroyed collider, kept when a new box or circle can take it.</summary>
    public void Recycle(Fixture fixture)
    {
        if (fixture.Body is not null)
            return;
        fixture.Tag = null;
        if (fixture.Shape is CircleShape && _spareCircles.Count < PhysicsSystem.SpareLimit)
            _spareCircles.Push(fixture);
        else if (fixture.Shape is PolygonShape { Vertices.Count: 4 } && _spareBoxes.Count < PhysicsSystem.SpareLimit)
            _spareBoxes.Push(fixture);
    }

    // The gift-wrapping hull a polygon's vertex setter runs, step for step, into indices: its count,
    // or more than the room when the points wrap badly (nearly collinear corners).
    private static int Hull(ReadOnlySpan<AetherVector2> points, Span<int> hull)
    {
        var first = 0;
        var right = points[0].X;
        for (var i = 1; i < points.Length; i++)
        {
            var x = points[i].X;
            if (x > right || (x == right && points[i].Y < points[first].Y))
            {
                first = i;
                right = x;
            }
        }
        var count = 0;
        var at = first;
        int next;
        do
        {
            if (count == hull.Length)
                return count + 1;
            hull[count] = at;
            next = 0;
            for (var j = 1; j < points.Length; j++)
            {
                if (next == at)
                {
                    next = j;
                    continue;
                }
                var a = points[next] - points[hull[count]];
                var b = points[j] - points[hull[count]];
                var cross = a.X * b.Y - a.Y * b.X;
                if (cross < 0f)
                    next = j;
                if (cross == 0f && b.LengthSquared() > a.LengthSquared())
                    next = j;
            }
            count++;
            at = next;
        }
        while (next != first);
        return count;
    }

    // The polygon's mass, centroid and inertia from its vertices, as its own vertex setter computes them
    // (that setter copies the list and makes new normals).
    private static readonly Action<PolygonShape> RecomputePolygonMass = (Action<PolygonShape>)Delegate.CreateDelegate(
        typeof(Action<PolygonShape>),
        typeof(PolygonShape).GetMethod("ComputeProperties", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)
            ?? throw new MissingMethodException(nameof(PolygonShape), "ComputeProperties"));

    public void Polygon(NVector2[] points, NVector2 offset)
    {
        if (points.Length < 3)
            return;
        for (var i = _sparePolygons.Count - 1; i >= 0; i--)
        {
            var spare = _sparePolygons[i];
            if (spare.Matrix != Matrix || spare.Offset != offset || !spare.Points.AsSpan().SequenceEqual(points))
                continue;
            _sparePolygons.RemoveAt(i);
            foreach (var fixture in spare.Fixtures)
                Reuse(fixture);
            return;
        }
        if (_partitions.TryGetValue(new PolygonKey(points, offset, Matrix), out var kept))
        {
            AddParts(kept);
            return;
        }
        var vertices = Mapped(points, offset, Matrix);
        if (vertices.GetArea() < MinExtent * MinExtent)
            return;
        if (IsOnePolygon(vertices))
        {
            AddPolygon(vertices);
            return;
        }
        AddParts(Partition(points, offset, Matrix, vertices));
    }

    private void AddParts(Parts parts)
    {
        var start = 0;
        foreach (var end in parts.Ends)
        {
            var part = new Vertices(end - start);
            for (var i = start; i < end; i++)
                part.Add(parts.Vertices[i]);
            Add(new PolygonShape(part, 1f));
            start = end;
        }
    }

    /// <summary>
    /// The convex parts of an outline that needs them, found now for a collider that will come into play
    /// under <paramref name="matrix"/> (a copy made ahead): its placement then builds its fixtures from them.
    /// </summary>
    public void PartitionAhead(NVector2[] points, NVector2 offset, Matrix3x2 matrix)
    {
        if (points.Length < 3 || _partitions.ContainsKey(new PolygonKey(points, offset, matrix)))
            return;
        var vertices = Mapped(points, offset, matrix);
        if (vertices.GetArea() >= MinExtent * MinExtent && !IsOnePolygon(vertices))
            Partition(points, offset, matrix, vertices);
    }

    /// <summary>How many outlines were cut into convex parts (tests).</summary>
    internal int PartitionsMade { get; private set; }

    private static Vertices Mapped(NVector2[] points, NVector2 offset, Matrix3x2 matrix)
    {
        var vertices = new Vertices(points.Length);
        foreach (var p in points)
        {
            var m = NVector2.Transform(p + offset, matrix);
            vertices.Add(new AetherVector2(m.X, m.Y));
        }
        return vertices;
    }

    private static bool IsOnePolygon(Vertices vertices) =>
        vertices.IsConvex() && vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices;

    // Kept for every later collider of the same outline under the same matrix, each part wound as a
    // fixture takes it: a block's outline was cut again at each placement (some 10 KB a block).
    private Parts Partition(NVector2[] points, NVector2 offset, Matrix3x2 matrix, Vertices vertices)
    {
        PartitionsMade++;
        vertices.ForceCounterClockWise();
        var found = Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, true);
        var count = 0;
        foreach (var part in found)
            count += part.Count;
        var parts = new Parts(new AetherVector2[count], new int[found.Count]);
        count = 0;
        for (var i = 0; i < found.Count; i++)
        {
            if (!found[i].IsCounterClockWise())
                found[i].Reverse();
            found[i].CopyTo(parts.Vertices, count);
            count += found[i].Count;
            parts.Ends[i] = count;
        }
        if (_partitions.Count < PartitionLimit)
            _partitions[new PolygonKey([.. points], offset, matrix)] = parts;
        return parts;
    }

    // Every part's corners in one array, each part ending where Ends says.
    private readonly record struct Parts(AetherVector2[] Vertices, int[] Ends);

    public void Chain(NVector2[] points, NVector2 offset)
    {
        if (points.Length < 2)
            return;
        if (points.Length == 2)
        {
            Add(new EdgeShape(Map(points[0] + offset), Map(points[1] + offset)));
            return;
        }
        var vertices = new Vertices(points.Length);
        foreach (var p in points)
            vertices.Add(Map(p + offset));
        Add(new ChainShape(vertices, false));
    }

    private void AddPolygon(Vertices vertices)
    {
        if (!vertices.IsCounterClockWise())
            vertices.Reverse();
        Add(new PolygonShape(new Vertices(vertices), 1f));
    }

    private void Add(Shape shape) => Take(_body.CreateFixture(shape));

    private void Reuse(Fixture fixture)
    {
        _body.Add(fixture);
        Take(fixture);
    }

    // After it is on the body, as for a new one (a sensor flag set then wakes the body).
    private void Take(Fixture fixture)
    {
        fixture.Tag = _collider;
        fixture.IsSensor = _collider.IsTrigger;
        fixture.Friction = _collider.Friction;
        _collider.Fixtures.Add(fixture);
    }

    private AetherVector2 Map(NVector2 local)
    {
        var p = NVector2.Transform(local, Matrix);
        return new AetherVector2(p.X, p.Y);
    }

    /// <summary>Radii grow with the larger axis scale, as circles stay circles.</summary>
    private float ScaleFactor()
    {
        var m = Matrix;
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return MathF.Max(sx, sy);
    }
}
