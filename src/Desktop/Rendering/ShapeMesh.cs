using System.Numerics;

namespace Korvane.Desktop;

/// <summary>
/// One sprite shape as triangles in sprite units (three points per triangle): the fill and the
/// outline. Lines draw their outline first, as a wider stroke under the line.
/// </summary>
public sealed class ShapeMesh(Vector2[] fill, Vector2[] outline, bool outlineFirst)
{
    public static readonly ShapeMesh Empty = new([], [], false);

    public Vector2[] Fill { get; } = fill;
    public Vector2[] Outline { get; } = outline;
    public bool OutlineFirst { get; } = outlineFirst;
}
