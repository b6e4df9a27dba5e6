/*
 * Turns a sprite renderer into painter calls in window space. Draw works out the size and the
 * transform, then takes one of four paths: a textured quad for a sprite with a picture, or plain,
 * sliced or tiled vector shapes. The three vector paths meet in DrawShapes, which fetches a mesh
 * for the current pixel scale and passes its fill and outline to Triangles. Sprite geometry is
 * laid out around the pivot, which sits at the local origin, so flips and tile offsets are
 * computed relative to it.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// Draws sprite renderers: every vector shape (fill, then outline) or the PNG that stands in for
/// them, flipped, tinted by the renderer colour and placed by the object's world transform.
/// </summary>
public sealed class SpriteDrawer : IRendererDrawer
{
    /// <summary>
    /// Corner order is min, right of min, max, above min. V is 1 at the lower corners because the
    /// picture's rows run downwards while sprite space has y up.
    /// </summary>
    private static readonly Vector2[] QuadUvs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
    private readonly Vector2[] _corners = new Vector2[4];

    public void Draw(Renderer renderer, DrawContext context)
    {
        var r = (SpriteRenderer)renderer;
        if (r.Sprite is not { } sprite)
            return;
        // The flip comes first in the product, so it mirrors around the pivot in local space
        // before the object is rotated or moved.
        var flip = Matrix3x2.CreateScale(r.FlipX ? -1f : 1f, r.FlipY ? -1f : 1f);
        var toWindow = flip * context.LocalToWindow(r.Transform);
        // A zero size counts as unset, and a size equal to the sprite's own needs no slicing or
        // tiling, so both fall back to the plain path.
        var stretched = r.DrawMode != SpriteDrawMode.Simple && r.Size != Vector2.Zero && r.Size != sprite.Size;
        var drawSize = stretched ? r.Size : sprite.Size;

        var shading = ShaderShading.For(r);
        // A picture is tested first: in sliced and tiled mode it is stretched whole over drawSize.
        if (sprite.HasPicture)
            DrawImage(sprite, drawSize, toWindow, shading.Apply(r.Color), context);
        else if (!stretched)
            DrawShapes(sprite, toWindow, r.Color, context, slice: null, shading);
        else if (r.DrawMode == SpriteDrawMode.Sliced)
            DrawShapes(sprite, toWindow, r.Color, context, new SliceMap(sprite, drawSize), shading);
        else
            DrawTiled(sprite, drawSize, toWindow, r.Color, context, shading);
    }

    /// <summary>Every shape of the sprite, tinted, then shaded by the renderer's material (flash, grey).</summary>
    internal static void DrawShapes(Sprite sprite, in Matrix3x2 toWindow, Color tint, DrawContext context, SliceMap? slice, ShaderShading shading = default)
    {
        // The scale comes from the complete matrix, so a tile's own stretch counts when the mesh
        // is chosen.
        var scale = PixelScale(toWindow);
        foreach (var shape in sprite.Shapes)
        {
            var mesh = ShapeMeshCache.Get(shape, scale);
            var fill = shading.Apply(shape.Fill * tint);
            var outline = shading.Apply(shape.Outline * tint);
            // Whatever is drawn later covers what came before, so the mesh's flag decides whether
            // the fill hides the inner part of the outline or lies under it.
            if (mesh.OutlineFirst)
                Triangles(mesh.Outline, toWindow, outline, context.Painter, slice);
            Triangles(mesh.Fill, toWindow, fill, context.Painter, slice);
            if (!mesh.OutlineFirst)
                Triangles(mesh.Outline, toWindow, outline, context.Painter, slice);
        }
    }

    private static void Triangles(ReadOnlySpan<Vector2> points, in Matrix3x2 toWindow, Color color, Painter painter, SliceMap? slice)
    {
        if (points.Length == 0 || color.A <= 0f)
            return;
        // Without a slice the painter applies the matrix itself. A slice map moves points
        // unevenly, which one matrix can't express, so the points are mapped in sprite space first
        // and then taken to the window.
        if (slice is not { } map)
        {
            painter.Triangles(points, toWindow, color);
            return;
        }
        var mapped = painter.Scratch(points.Length);
        for (var i = 0; i < points.Length; i++)
            mapped[i] = Vector2.Transform(map.Apply(points[i]), toWindow);
        painter.Triangles(mapped, color);
    }

    /// <summary>Whole tiles, stretched a little so they fill the size exactly.</summary>
    private static void DrawTiled(Sprite sprite, Vector2 drawSize, in Matrix3x2 toWindow, Color tint, DrawContext context, ShaderShading shading)
    {
        // At least one tile per axis, and the floor on the sprite size avoids dividing by zero.
        // For example, a width of 10 with a sprite 3 wide gives 3 tiles of 3.33, each scaled by
        // 1.11.
        var nx = Math.Max(1, (int)MathF.Round(drawSize.X / MathF.Max(sprite.Size.X, 1e-4f)));
        var ny = Math.Max(1, (int)MathF.Round(drawSize.Y / MathF.Max(sprite.Size.Y, 1e-4f)));
        var tile = new Vector2(drawSize.X / nx, drawSize.Y / ny);
        var tileScale = Matrix3x2.CreateScale(tile.X / MathF.Max(sprite.Size.X, 1e-4f), tile.Y / MathF.Max(sprite.Size.Y, 1e-4f));
        var min = -sprite.Pivot * drawSize;
        for (var y = 0; y < ny; y++)
            for (var x = 0; x < nx; x++)
            {
                // Shapes are placed by their pivot, so the tile's own pivot offset is added to its
                // lower-left corner. With pivot 0.5, width 10 and 3 tiles, the origins are -3.33,
                // 0 and 3.33.
                var origin = min + new Vector2(x, y) * tile + sprite.Pivot * tile;
                var m = tileScale * Matrix3x2.CreateTranslation(origin) * toWindow;
                DrawShapes(sprite, m, tint, context, slice: null, shading);
            }
    }

    private void DrawImage(Sprite sprite, Vector2 drawSize, in Matrix3x2 toWindow, Color tint, DrawContext context)
    {
        if (tint.A <= 0f || context.Textures.Get(context.Runtime.Assets, sprite) is not { } texture)
            return;
        var min = -sprite.Pivot * drawSize;
        var max = min + drawSize;
        _corners[0] = Vector2.Transform(min, toWindow);
        _corners[1] = Vector2.Transform(new Vector2(max.X, min.Y), toWindow);
        _corners[2] = Vector2.Transform(max, toWindow);
        _corners[3] = Vector2.Transform(new Vector2(min.X, max.Y), toWindow);
        context.Painter.TexturedQuad(texture, _corners, QuadUvs, tint);
    }

    /// <summary>Window pixels per sprite unit along the transform's longer axis.</summary>
    internal static float PixelScale(in Matrix3x2 m) =>
        MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12, m.M21 * m.M21 + m.M22 * m.M22));
}
