/*
 * Emits one local-space box of Size centred on Offset; ShapeChanged compares Size with the copy
 * RememberShape last took, and the base compares Offset.
 */
using System.Numerics;

namespace Korvane.Engine;

public sealed class BoxCollider : Collider
{
    [Data] public Vector2 Size = Vector2.One;

    private Vector2 _syncedSize;

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var half = Size / 2f;
        builder.Box(Offset - half, Offset + half);
    }

    internal override bool ShapeChanged() => base.ShapeChanged() || Size != _syncedSize;

    internal override void RememberShape()
    {
        base.RememberShape();
        _syncedSize = Size;
    }
}
