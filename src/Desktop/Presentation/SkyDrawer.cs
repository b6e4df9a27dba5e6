/*
 * Paints a sky over one sprite rectangle in two passes. Draw first lays down bands of two
 * triangles each, coloured by SkyGradient, then puts circles over them at places that depend on
 * the clock, so later calls move the stars. It keeps no state between calls.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// Draws a sprite renderer whose material is the sky shader over the sprite's rectangle: the
/// gradient in horizontal bands, then the drifting stars on top.
/// </summary>
public sealed class SkyDrawer : IRendererDrawer
{
    private const int Bands = 48;
    private const int StarCount = 90;

    public void Draw(Renderer renderer, DrawContext context)
    {
        if (renderer is not SpriteRenderer { Sprite: { } sprite, Material: { } material } r)
            return;
        // The renderer's own size counts only outside the simple draw mode and when it is not
        // zero.
        var size = r.DrawMode != SpriteDrawMode.Simple && r.Size != Vector2.Zero ? r.Size : sprite.Size;
        var min = -sprite.Pivot * size;
        var toWindow = context.LocalToWindow(r.Transform);
        var painter = context.Painter;
        // A band's lower edge uses the same expression as the next one's upper edge, so positions
        // and colours meet without a seam.
        for (var i = 0; i < Bands; i++)
        {
            var y0 = i / (float)Bands;
            var y1 = (i + 1) / (float)Bands;
            var c0 = SkyGradient.ColorAt(material, y0) * r.Color;
            var c1 = SkyGradient.ColorAt(material, y1) * r.Color;
            var a = Vector2.Transform(min + new Vector2(0f, y0 * size.Y), toWindow);
            var b = Vector2.Transform(min + new Vector2(size.X, y0 * size.Y), toWindow);
            var c = Vector2.Transform(min + new Vector2(size.X, y1 * size.Y), toWindow);
            var d = Vector2.Transform(min + new Vector2(0f, y1 * size.Y), toWindow);
            painter.Triangle(a, b, c, c0, c0, c1);
            painter.Triangle(a, c, d, c0, c1, c1);
        }

        var stars = material.GetColor(Shaders.StarsColor, Color.Clear);
        if (stars.A <= 0f)
            return;
        var time = (float)context.Runtime.Clock.Time;
        var pixels = SpriteDrawer.PixelScale(toWindow);
        var starColor = Painter.ToRaylib(stars);
        for (var i = 0; i < StarCount; i++)
        {
            var (at, twinkle) = SkyGradient.Star(material, i, time);
            var p = Vector2.Transform(min + at * size, toWindow);
            // Small stars stay visible: a scale of 20 with twinkle 1 gives 0.7, drawn as 1.
            Raylib_cs.Raylib.DrawCircleV(p, MathF.Max(1f, 0.035f * pixels * twinkle), starColor);
        }
    }
}
