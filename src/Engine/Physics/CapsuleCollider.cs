/*
 * Builds a capsule from a middle box and two end circles, or one circle when no straight part is
 * left, and reports a change when Size, Direction or the base's Offset differs from the remembered
 * copy.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>A box with round ends along <see cref="Direction"/>; a circle when the size is square.</summary>
public sealed class CapsuleCollider : Collider
{
    [Data] public Vector2 Size = new(0.5f, 1f);
    [Data] public CapsuleDirection Direction;

    private Vector2 _syncedSize;
    private CapsuleDirection _syncedDirection;

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var vertical = Direction == CapsuleDirection.Vertical;
        var radius = (vertical ? Size.X : Size.Y) / 2f;
        // Clamped at zero: a vertical Size of (2, 1) gives radius 1 and a circle 2 tall, more than
        // Size.Y.
        var straight = MathF.Max(0f, (vertical ? Size.Y : Size.X) - 2f * radius);
        if (straight <= 0f)
        {
            builder.Circle(Offset, radius);
            return;
        }
        // The default Size, vertical, gives radius 0.25 and straight 0.5: circles sit 0.25 above
        // and below Offset.
        var along = vertical ? new Vector2(0f, straight / 2f) : new Vector2(straight / 2f, 0f);
        var across = vertical ? new Vector2(radius, 0f) : new Vector2(0f, radius);
        builder.Box(Vector2.Min(Offset - along - across, Offset + along + across), Vector2.Max(Offset - along - across, Offset + along + across));
        builder.Circle(Offset - along, radius);
        builder.Circle(Offset + along, radius);
    }

    internal override bool ShapeChanged() => base.ShapeChanged() || Size != _syncedSize || Direction != _syncedDirection;

    internal override void RememberShape()
    {
        base.RememberShape();
        _syncedSize = Size;
        _syncedDirection = Direction;
    }
}
