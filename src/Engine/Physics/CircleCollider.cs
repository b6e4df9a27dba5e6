/*
 * Emits one circle of Radius around Offset; ShapeChanged turns true once Radius differs from the
 * copy RememberShape took, or Offset changed.
 */
namespace Korvane.Engine;

public sealed class CircleCollider : Collider
{
    [Data] public float Radius = 0.5f;

    private float _syncedRadius;

    internal override void BuildShapes(ShapeBuilder builder) => builder.Circle(Offset, Radius);

    internal override bool ShapeChanged() => base.ShapeChanged() || Radius != _syncedRadius;

    internal override void RememberShape()
    {
        base.RememberShape();
        _syncedRadius = Radius;
    }
}
