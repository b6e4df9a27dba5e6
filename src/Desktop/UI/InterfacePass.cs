/*
 * Paints the engine's interface draw lists into the window, canvas by canvas and item by item.
 * Draw sets the scissor for an item, and DrawGraphic then computes its colour, matrix and shading
 * and branches to images, raw images or labels. Vector shapes and plain rectangles end in Emit,
 * which shades them and cuts them to the fill pieces, while pictures and text apply the shading
 * themselves. The point buffers, the current shading and the active scissor are instance state, so
 * items must be drawn one after another.
 */
using System.Numerics;
using Korvane.Engine;
using Raylib_cs;
using EngineColor = Korvane.Engine.Color;
using Image = Korvane.Engine.Image;

namespace Korvane.Desktop;

/// <summary>
/// Draws the interface canvases over the world, in the order and with the clips the engine's last
/// interface pass laid out: images (vector sprites, plain rectangles, PNGs; simple, sliced or filled),
/// raw images and labels. A canvas's world space is the window in pixels with y up.
/// </summary>
public sealed class InterfacePass : IScreenPass, IDisposable
{
    /// <summary>
    /// Matches the corner order min, right of min, max, above min; v is 1 at the lower corners
    /// because picture rows run downwards.
    /// </summary>
    private static readonly Vector2[] QuadUvs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
    private readonly ConvexClip _clip = new();
    /// <summary>
    /// Room for FillRegions' largest result: four wedges of four points, in the image's local
    /// space. DrawImage fills it and Emit reads it.
    /// </summary>
    private readonly Vector2[] _pieces = new Vector2[16];
    private readonly Vector2[] _quad = new Vector2[6];
    private readonly Vector2[] _corners = new Vector2[4];
    /// <summary>
    /// Graphic types whose drawing has thrown; it limits the log to one error per type instead of
    /// one per frame.
    /// </summary>
    private readonly HashSet<Type> _failing = [];
    private readonly Vector2[] _uvs = new Vector2[4];
    private readonly RenderTextureUploads _uploads = new();
    /// <summary>
    /// Mirrors the scissor set in Raylib, null when there is none. Change the scissor only through
    /// Scissor, or the comparison there skips a needed update.
    /// </summary>
    private UIRect? _scissor;

    // The current graphic's material shading (grayscale, flash), applied to every colour it draws.
    private ShaderShading _shading;

    public IInterfaceTextDrawer TextDrawer { get; set; } = new DefaultFontTextDrawer();

    public void Draw(DrawContext context)
    {
        if (context.Runtime.GetSystem<InterfaceSystem>() is not { } ui)
            return;
        // Flips y: in a window 600 pixels high, the point (10, 20) lands at (10, 580).
        var screenToWindow = new Matrix3x2(1f, 0f, 0f, -1f, 0f, context.WindowSize.Y);
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var canvases = ui.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var list = canvases[c].DrawList;
            for (var i = 0; i < list.Count; i++)
            {
                var item = list[i];
                // The list was laid out earlier, so a graphic may have been destroyed or disabled
                // since then.
                if (item.Alpha <= 0f || !item.Graphic.IsAlive() || !item.Graphic.IsActiveAndEnabled)
                    continue;
                // Set for unclipped items too, so that the previous item's clip doesn't carry
                // over.
                Scissor(item.IsClipped ? item.Clip : null, context.WindowSize.Y);
                try
                {
                    DrawGraphic(item, screenToWindow, context);
                }
                catch (Exception e)
                {
                    // A failing graphic doesn't stop the rest: the loop goes on with the next
                    // item.
                    if (_failing.Add(item.Graphic.GetType()))
                        Log.Error($"Drawing {item.Graphic.GetType().Name} failed: {e}", item.Graphic);
                }
            }
        }
        // Ends the last clip, so later drawing is not cut and the next frame starts from a null
        // scissor.
        Scissor(null, context.WindowSize.Y);
    }

    private void DrawGraphic(in UIDrawItem item, in Matrix3x2 screenToWindow, DrawContext context)
    {
        var g = item.Graphic;
        var color = g.Color with { A = g.Color.A * item.Alpha };
        // Matrices apply from left to right: local to world first, then the y flip into the
        // window.
        var toWindow = DrawContext.ToMatrix3x2(g.Transform.LocalToWorld) * screenToWindow;
        // Must be set before the branch below, since the drawing helpers read the field rather
        // than take a parameter.
        _shading = ShaderShading.For(g.Material);
        switch (g)
        {
            case Image image:
                DrawImage(image, color, toWindow, context);
                break;
            case RawImage raw:
                DrawRaw(raw, color, toWindow, context.Painter);
                break;
            case Label label:
                // A label gets only the item's alpha, because its runs carry their own colours.
                DrawLabel(label, item.Alpha, toWindow, context.Painter);
                break;
        }
    }

    private void DrawImage(Image image, EngineColor color, in Matrix3x2 toWindow, DrawContext context)
    {
        var rect = image.DrawRect;
        // The number of revealed pieces. Zero means "no cutting" to Emit, so a filled image with
        // nothing revealed has to leave here or it would be drawn whole.
        var fill = image.ImageType == ImageType.Filled ? FillRegions.Build(image, rect, _pieces) : 0;
        if (image.ImageType == ImageType.Filled && fill == 0)
            return;
        if (image.Sprite is not { } sprite)
        {
            FillRect(rect, toWindow, color, context.Painter, fill);
            return;
        }
        var ppu = MathF.Max(sprite.PixelsPerUnit, 1e-4f);
        var sliced = image.ImageType == ImageType.Sliced;
        // Sprite units to the rectangle: sliced sprites keep their borders at native size.
        var drawn = sliced ? rect.Size / ppu : sprite.Size;
        // For a rectangle 200 wide and 100 pixels per unit, a sliced sprite is laid out 2 units
        // wide and scaled by 100. A simple sprite 4 units wide is scaled by 50 instead.
        var scale = sliced ? new Vector2(ppu) : rect.Size / Vector2.Max(sprite.Size, new Vector2(1e-4f));
        // Shifts the sprite's lower-left corner from its pivot-relative place to the origin,
        // scales it, then moves it to the rectangle's lower-left corner.
        var spriteToLocal = Matrix3x2.CreateTranslation(sprite.Pivot * drawn) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(rect.Min);
        var spriteToWindow = spriteToLocal * toWindow;
        if (sprite.HasPicture)
        {
            DrawPicture(sprite, rect, toWindow, color, context);
            return;
        }
        SliceMap? slice = sliced ? new SliceMap(sprite, drawn) : null;
        var pixelScale = SpriteDrawer.PixelScale(spriteToWindow);
        foreach (var shape in sprite.Shapes)
        {
            var mesh = ShapeMeshCache.Get(shape, pixelScale);
            // The later part covers the earlier one, so this order decides whether the fill or the
            // outline is on top.
            if (mesh.OutlineFirst)
                Shape(mesh.Outline, shape.Outline * color, spriteToWindow, slice, context.Painter, fill, toWindow);
            Shape(mesh.Fill, shape.Fill * color, spriteToWindow, slice, context.Painter, fill, toWindow);
            if (!mesh.OutlineFirst)
                Shape(mesh.Outline, shape.Outline * color, spriteToWindow, slice, context.Painter, fill, toWindow);
        }
    }

    /// <summary>
    /// Takes points from sprite units to the window, with slicing applied before the matrix. The
    /// second matrix is passed on only for the fill pieces, which are in the image's local space
    /// and not in sprite units.
    /// </summary>
    private void Shape(ReadOnlySpan<Vector2> points, EngineColor color, in Matrix3x2 spriteToWindow, SliceMap? slice, Painter painter, int fill, in Matrix3x2 localToWindow)
    {
        if (points.Length == 0 || color.A <= 0f)
            return;
        var mapped = painter.Scratch(points.Length);
        for (var i = 0; i < points.Length; i++)
            mapped[i] = Vector2.Transform(slice is { } map ? map.Apply(points[i]) : points[i], spriteToWindow);
        Emit(mapped, color, painter, fill, localToWindow);
    }

    private void FillRect(UIRect r, in Matrix3x2 toWindow, EngineColor color, Painter painter, int fill)
    {
        if (color.A <= 0f)
            return;
        var a = Vector2.Transform(r.Min, toWindow);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), toWindow);
        var c = Vector2.Transform(r.Max, toWindow);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), toWindow);
        // Two triangles sharing the diagonal from a to c.
        _quad[0] = a; _quad[1] = b; _quad[2] = c;
        _quad[3] = a; _quad[4] = c; _quad[5] = d;
        Emit(_quad, color, painter, fill, toWindow);
    }

    /// <summary>Draws window-space triangles, cut to the revealed pieces of a filled image when there are any.</summary>
    private void Emit(ReadOnlySpan<Vector2> triangles, EngineColor color, Painter painter, int fill, in Matrix3x2 localToWindow)
    {
        // Shading happens here once, so callers of Shape and FillRect pass colours that are not
        // shaded yet.
        color = _shading.Apply(color);
        if (fill == 0)
        {
            painter.Triangles(triangles, color);
            return;
        }
        Span<Vector2> piece = stackalloc Vector2[4];
        for (var p = 0; p < fill; p++)
        {
            // The pieces move to window space to match the triangles. The y flip can reverse their
            // winding, which ConvexClip accepts.
            for (var k = 0; k < 4; k++)
                piece[k] = Vector2.Transform(_pieces[p * 4 + k], localToWindow);
            _clip.Clip(triangles, piece);
            // The span looks straight into the clipper's list, so it has to be handed over before
            // the next piece clears that list.
            painter.Triangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_clip.Output), color);
        }
    }

    private void DrawPicture(Sprite sprite, UIRect rect, in Matrix3x2 toWindow, EngineColor color, DrawContext context)
    {
        if (color.A <= 0f || context.Textures.Get(context.Runtime.Assets, sprite) is not { } texture)
            return;
        _corners[0] = Vector2.Transform(rect.Min, toWindow);
        _corners[1] = Vector2.Transform(new Vector2(rect.XMax, rect.Y), toWindow);
        _corners[2] = Vector2.Transform(rect.Max, toWindow);
        _corners[3] = Vector2.Transform(new Vector2(rect.X, rect.YMax), toWindow);
        context.Painter.TexturedQuad(texture, _corners, QuadUvs, _shading.Apply(color));
    }

    /// <summary>The texture's picture (its UV part, v up), or the plain colour while it has none.</summary>
    private void DrawRaw(RawImage raw, EngineColor color, in Matrix3x2 toWindow, Painter painter)
    {
        var r = raw.RectTransform.Rect;
        // Both a missing texture and one without pixels end in the plain rectangle.
        if (raw.Texture is not { } source || _uploads.Get(source) is not { } texture)
        {
            FillRect(r, toWindow, color, painter, fill: 0);
            return;
        }
        if (color.A <= 0f)
            return;
        var uv = raw.UVRect;
        _corners[0] = Vector2.Transform(r.Min, toWindow);
        _corners[1] = Vector2.Transform(new Vector2(r.XMax, r.Y), toWindow);
        _corners[2] = Vector2.Transform(r.Max, toWindow);
        _corners[3] = Vector2.Transform(new Vector2(r.X, r.YMax), toWindow);
        // The UV part has v up and the texture v down, hence 1 - v. A part from 0 to 0.5 gives 1
        // at the lower corners and 0.5 at the upper ones, the lower half of the picture.
        _uvs[0] = new Vector2(uv.X, 1f - uv.Y);
        _uvs[1] = new Vector2(uv.XMax, 1f - uv.Y);
        _uvs[2] = new Vector2(uv.XMax, 1f - uv.YMax);
        _uvs[3] = new Vector2(uv.X, 1f - uv.YMax);
        painter.TexturedQuad(texture, _corners, _uvs, _shading.Apply(color));
    }

    /// <summary>
    /// Steps to the eight neighbours, multiplied by the outline width. The diagonal copies land
    /// about 1.41 times as far out as the straight ones.
    /// </summary>
    private static readonly Vector2[] OutlineOffsets =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    // Eight offset copies in the outline colour: cheap, and enough for the short numbers it is used on.
    private void DrawTextOutline(Label label, in LabelRun run, Vector2 upperLeft, float scale, float alpha)
    {
        // The alpha passed in is the run's, already faded by the item, so the outline fades with
        // its text: 0.5 on an outline of 0.5 gives 0.25.
        var outline = label.OutlineColor;
        var color = _shading.Apply(outline with { A = outline.A * alpha });
        var width = label.OutlineWidth * scale;
        foreach (var offset in OutlineOffsets)
            TextDrawer.DrawRun(run.Chars.Span, upperLeft + offset * width, run.FontSize * scale, run.Width * scale, run.Bold, color);
    }

    /// <summary>
    /// Draws a label run by run, either as text or as an inline vector sprite. The text scale is
    /// the square root of the matrix's area factor, taken absolute because the y flip makes it
    /// negative: scales of 2 and 2 give 2, and 1 and 4 also give 2.
    /// </summary>
    private void DrawLabel(Label label, float alpha, in Matrix3x2 toWindow, Painter painter)
    {
        var runs = label.Runs;
        // Text is drawn upright at the label's scale; rotated labels are not supported.
        var scale = MathF.Sqrt(MathF.Abs(toWindow.M11 * toWindow.M22 - toWindow.M12 * toWindow.M21));
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var color = run.Color with { A = run.Color.A * alpha };
            if (color.A <= 0f)
                continue;
            var upperLeft = Vector2.Transform(run.Position, toWindow);
            if (run.Sprite is { } sprite)
            {
                var height = run.FontSize;
                // Run positions are upper-left corners with y up, so the sprite's lower-left
                // corner is one height below: position (10, 50) at size 30 gives (10, 20).
                var pivotToRect = new Vector2(run.Position.X, run.Position.Y - height);
                // One scale for both axes, from the font size, keeps the sprite's proportions:
                // size 30 with a sprite 2 units high scales by 15.
                var spriteToWindow = Matrix3x2.CreateTranslation(sprite.Pivot * sprite.Size) * Matrix3x2.CreateScale(height / MathF.Max(sprite.Size.Y, 1e-4f)) * Matrix3x2.CreateTranslation(pivotToRect) * toWindow;
                var pixelScale = SpriteDrawer.PixelScale(spriteToWindow);
                foreach (var shape in sprite.Shapes)
                {
                    var mesh = ShapeMeshCache.Get(shape, pixelScale);
                    // No slice and no fill pieces: an inline sprite is drawn whole, and Emit
                    // shades it.
                    if (mesh.OutlineFirst)
                        Shape(mesh.Outline, shape.Outline * color, spriteToWindow, null, painter, 0, toWindow);
                    Shape(mesh.Fill, shape.Fill * color, spriteToWindow, null, painter, 0, toWindow);
                    if (!mesh.OutlineFirst)
                        Shape(mesh.Outline, shape.Outline * color, spriteToWindow, null, painter, 0, toWindow);
                }
                continue;
            }
            // The outline copies come first so that the text itself covers their middle.
            if (label.OutlineWidth > 0f)
                DrawTextOutline(label, run, upperLeft, scale, color.A);
            TextDrawer.DrawRun(run.Chars.Span, upperLeft, run.FontSize * scale, run.Width * scale, run.Bold, _shading.Apply(color));
        }
    }

    /// <summary>Masks clip by the scissor (axis-aligned, window pixels); changed only when it differs.</summary>
    private void Scissor(UIRect? clip, float windowHeight)
    {
        if (clip == _scissor)
            return;
        // Raylib batches geometry, so what is pending must be drawn under the old scissor before
        // it changes. This is also why equal clips return early: each change costs a flush.
        Rlgl.DrawRenderBatchActive();
        if (_scissor is not null)
            Raylib.EndScissorMode();
        _scissor = clip;
        // Raylib wants the top edge measured downwards: a clip from y 100 to 250 in a window 600
        // high starts at 350 and is 150 high.
        if (clip is { } c)
            Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(windowHeight - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }

    /// <summary>
    /// Releases only the textures uploaded for raw images; the text drawer is left alone.
    /// </summary>
    public void Dispose() => _uploads.Dispose();
}
