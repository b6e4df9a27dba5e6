using System.Runtime.CompilerServices;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// Tessellated shapes, kept per shape and per level of detail. Curves get more segments the larger
/// they are on screen, so a circle is smooth in a big window and cheap in a small one. Shapes are
/// content and do not change once loaded; a shape edited by code must be replaced, not mutated.
/// </summary>
public static class ShapeMeshCache
{
    private static readonly int[] Segments = [16, 32, 64, 128, 256];
    private static readonly ConditionalWeakTable<SpriteShape, ShapeMesh?[]> Meshes = [];

    /// <param name="pixelsPerUnit">how many window pixels one sprite unit spans where it is drawn</param>
    public static ShapeMesh Get(SpriteShape shape, float pixelsPerUnit)
    {
        var level = Level(CurveRadius(shape) * pixelsPerUnit);
        var levels = Meshes.GetValue(shape, static _ => new ShapeMesh?[Segments.Length]);
        return levels[level] ??= ShapeTessellator.Build(shape, Segments[level]);
    }

    /// <summary>The smallest level whose chords stay within a quarter pixel of a curve this big.</summary>
    internal static int Level(float radiusInPixels)
    {
        // A chord of a circle of radius r cut into n pieces strays r(1 - cos(pi/n)) ~ r pi^2 / (2 n^2).
        var needed = MathF.PI * MathF.Sqrt(Math.Max(radiusInPixels, 0f) * 2f);
        for (var i = 0; i < Segments.Length; i++)
            if (Segments[i] >= needed)
                return i;
        return Segments.Length - 1;
    }

    private static float CurveRadius(SpriteShape shape) => shape.Kind switch
    {
        ShapeKind.Circle => shape.Radius,
        ShapeKind.Ellipse => MathF.Max(shape.Size.X, shape.Size.Y) / 2f,
        ShapeKind.RoundedRect => shape.Corner,
        ShapeKind.Line => shape.LineWidth / 2f + shape.OutlineWidth,
        _ => 0f,
    };
}
