using System.Numerics;

namespace Korvane.Engine;

/// <summary>A closed outline (convex or not) in local space around <see cref="Collider.Offset"/>.</summary>
public sealed class PolygonCollider : Collider
{
    [Data] public Vector2[] Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    private Vector2[] _syncedPoints = [];

    internal override void BuildShapes(ShapeBuilder builder) => builder.Polygon(Points, Offset);

    /// <summary>The points the fixtures were last built from.</summary>
    internal Vector2[] BuiltPoints => _syncedPoints;

    internal override bool ShapeChanged() => base.ShapeChanged() || !Points.AsSpan().SequenceEqual(_syncedPoints);

    internal override void RememberShape()
    {
        base.RememberShape();
        // In place when the count holds: a collider switched on again remembers its shape anew.
        if (_syncedPoints.Length != Points.Length)
            _syncedPoints = new Vector2[Points.Length];
        Points.CopyTo(_syncedPoints, 0);
    }
}
