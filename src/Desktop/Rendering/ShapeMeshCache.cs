using System.Runtime.InteropServices;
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

    // A block read again brings new shape objects with the same content: they share its meshes, so
    // drawing them builds and allocates nothing. Bounded by the content's distinct shapes.
    private static readonly Dictionary<SpriteShape, ShapeMesh?[]> ByContent = new(SameContent.Instance);

    // Room made ahead (see Reserve): shapes first drawn in play, a page's or a block's, take it.
    private static readonly MeshRoom Room = new();
    private static readonly Stack<ShapeMesh?[]> SpareLevels = [];

    // About what a page's first showing or a few blocks first placed build: the shop's icons made 57
    // meshes of ~10,000 points at three details; a run's new world shapes a tenth of that.
    internal const int ReservedShapes = 256;
    internal const int ReservedMeshes = 256;
    internal const int ReservedPoints = 3 * MeshRoom.ChunkLength;

    /// <param name="pixelsPerUnit">how many window pixels one sprite unit spans where it is drawn</param>
    public static ShapeMesh Get(SpriteShape shape, float pixelsPerUnit) => AtLevel(shape, Level(CurveRadius(shape) * pixelsPerUnit));

    /// <summary>Builds ahead the two coarsest details, which most shapes are drawn at; shapes without curves have only one.</summary>
    public static void BuildCoarse(SpriteShape shape)
    {
        AtLevel(shape, 0);
        if (CurveRadius(shape) > 0f)
            AtLevel(shape, 1);
    }

    /// <summary>
    /// Makes room now, as shapes are built ahead (a scene's, a copy's), for the shapes, meshes and points
    /// of those first drawn later, in play: what was used of it since is made again. The meshes built
    /// ahead take it too, so they share a few arrays instead of two each.
    /// </summary>
    public static void Reserve()
    {
        // Grown as the table would grow itself, with the reserve's room on top.
        if (ByContent.EnsureCapacity(0) < ByContent.Count + ReservedShapes)
            ByContent.EnsureCapacity(2 * ByContent.Count + ReservedShapes);
        while (SpareLevels.Count < ReservedShapes)
            SpareLevels.Push(new ShapeMesh?[Segments.Length]);
        Room.Reserve(ReservedPoints, ReservedMeshes);
    }

    /// <summary>Whether the mesh <see cref="Get"/> would give is built already.</summary>
    internal static bool IsBuilt(SpriteShape shape, float pixelsPerUnit) =>
        shape.DrawnForm is ShapeMesh?[] levels && levels[Level(CurveRadius(shape) * pixelsPerUnit)] is not null;

    private static ShapeMesh AtLevel(SpriteShape shape, int level)
    {
        if (shape.DrawnForm is not ShapeMesh?[] levels)
        {
            ref var shared = ref CollectionsMarshal.GetValueRefOrAddDefault(ByContent, shape, out _);
            levels = shared ??= SpareLevels.Count > 0 ? SpareLevels.Pop() : new ShapeMesh?[Segments.Length];
            shape.DrawnForm = levels;
        }
        return levels[level] ??= ShapeTessellator.Build(shape, Segments[level], Room);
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

    /// <summary>Shapes that tessellate alike: every field the tessellator reads.</summary>
    private sealed class SameContent : IEqualityComparer<SpriteShape>
    {
        public static readonly SameContent Instance = new();

        public bool Equals(SpriteShape? a, SpriteShape? b)
        {
            if (ReferenceEquals(a, b))
                return true;
            if (a is null || b is null)
                return false;
            if (a.Kind != b.Kind || a.Center != b.Center || a.Size != b.Size || a.Radius != b.Radius || a.Corner != b.Corner
                || a.Rotation != b.Rotation || a.OutlineWidth != b.OutlineWidth || a.LineWidth != b.LineWidth || a.Points.Count != b.Points.Count)
                return false;
            for (var i = 0; i < a.Points.Count; i++)
                if (a.Points[i] != b.Points[i])
                    return false;
            return true;
        }

        public int GetHashCode(SpriteShape s)
        {
            var hash = HashCode.Combine(s.Kind, s.Center, s.Size, s.Radius, s.Corner, s.Rotation, s.OutlineWidth, s.LineWidth);
            for (var i = 0; i < s.Points.Count; i++)
                hash = HashCode.Combine(hash, s.Points[i]);
            return hash;
        }
    }
}
