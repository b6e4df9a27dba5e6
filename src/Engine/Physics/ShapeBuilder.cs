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
        var shape = new CircleShape(scaled, 1f) { Position = Map(centre) };
        Add(shape);
    }

    /// <summary>
    /// Moves and sizes a circle collider's lone fixture to the new matrix, with no new shape or fixture;
    /// false when it has to be built anew (not one circle, or too small to keep).
    /// </summary>
    public bool TryReshapeCircle(Collider collider, Matrix3x2 matrix)
    {
        if (collider is not CircleCollider circle || collider.Fixtures.Count != 1 || collider.Fixtures[0].Shape is not CircleShape shape)
            return false;
        Matrix = matrix;
        var scaled = circle.Radius * ScaleFactor();
        if (scaled < MinExtent)
            return false;
        shape.Radius = scaled;
        shape.Position = Map(circle.Offset);
        return true;
    }

    public void Polygon(NVector2[] points, NVector2 offset)
    {
        if (points.Length < 3)
            return;
        var vertices = new Vertices(points.Length);
        foreach (var p in points)
            vertices.Add(Map(p + offset));
        if (vertices.GetArea() < MinExtent * MinExtent)
            return;
        if (vertices.IsConvex() && vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            AddPolygon(vertices);
            return;
        }
        vertices.ForceCounterClockWise();
        foreach (var part in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, true))
            AddPolygon(part);
    }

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

    private void Add(Shape shape)
    {
        var fixture = _body.CreateFixture(shape);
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
