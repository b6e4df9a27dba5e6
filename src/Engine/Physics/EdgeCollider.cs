using System.Numerics;

namespace Korvane.Engine;

/// <summary>An open line of segments through <see cref="Points"/> (two or more), one-sided to nothing.</summary>
public sealed class EdgeCollider : Collider
{
    [Data] public Vector2[] Points = [new(-0.5f, 0f), new(0.5f, 0f)];

    private Vector2[] _syncedPoints = [];

    internal override void BuildShapes(ShapeBuilder builder) => builder.Chain(Points, Offset);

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
