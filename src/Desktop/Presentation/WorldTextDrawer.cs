/*
 * Turns a WorldText into glyph draws in window pixels. Draw works out the pixel size and shaded
 * colours, then DrawGlyphs walks the layout once per outline offset and once more for the fill.
 * The fill must come last, or the outline copies would cover it.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>Draws world text glyph by glyph in the window's fonts, its outline first when it has one.</summary>
public sealed class WorldTextDrawer(DesktopFonts fonts) : IRendererDrawer
{
    private static readonly Vector2[] OutlineOffsets =
        [new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f)];

    public DesktopFonts Fonts { get; } = fonts;

    public void Draw(Renderer renderer, DrawContext context)
    {
        var text = (WorldText)renderer;
        if (text.Text.Length == 0 || text.Color.A <= 0f)
            return;
        var layout = text.Layout;
        var toWindow = context.LocalToWindow(text.Transform);
        var pixelSize = text.FontSize * SpriteDrawer.PixelScale(toWindow);
        if (pixelSize < 1f)
            return;
        var origin = text.BlockOrigin;
        var shading = ShaderShading.For(text);
        var color = shading.Apply(text.Color);
        if (text.OutlineColor.A > 0f && text.OutlineWidth > 0f)
        {
            var outline = shading.Apply(text.OutlineColor);
            // Width is a fraction of the glyph size: 0.05 at 40 pixels gives 2, while at 10 pixels
            // the 0.5 is raised to 1.
            var r = MathF.Max(1f, text.OutlineWidth * pixelSize);
            foreach (var offset in OutlineOffsets)
                DrawGlyphs(layout, origin, toWindow, pixelSize, outline, offset * r);
        }
        DrawGlyphs(layout, origin, toWindow, pixelSize, color, Vector2.Zero);
    }

    private void DrawGlyphs(TextLayout layout, Vector2 origin, in Matrix3x2 toWindow, float pixelSize, Color color, Vector2 shift)
    {
        for (var i = 0; i < layout.Glyphs.Count; i++)
        {
            var g = layout.Glyphs[i];
            var local = origin + new Vector2(g.X, -g.Line * layout.LineHeight);
            // Added after the transform, so the shift stays in window pixels and does not turn
            // with the text.
            var upperLeft = Vector2.Transform(local, toWindow) + shift;
            Fonts.DrawGlyph(g.Codepoint, upperLeft, pixelSize, color);
        }
    }
}
