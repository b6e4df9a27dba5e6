/*
 * Chooses one transform and one shading for the whole system, then draws its particles in the
 * order they are held; a sprite wins over the look, and the square is what remains.
 */
using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// Draws each live particle at its colour and size: the system's particle sprite scaled to the size,
/// a filled circle, or a square turned by the particle's rotation.
/// </summary>
public sealed class ParticleDrawer : IRendererDrawer
{
    private static readonly Vector2[] Square =
        [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    public void Draw(Renderer renderer, DrawContext context)
    {
        var system = (ParticleSystem)renderer;
        // World particles already hold world positions; others go through the system's transform
        // and so move with it.
        var toWindow = system.SimulationSpace == SimulationSpace.World ? context.WorldToWindow : context.LocalToWindow(system.Transform);
        var shading = ShaderShading.For(system);
        var pixels = SpriteDrawer.PixelScale(toWindow);
        var sprite = system.ParticleSprite;
        foreach (ref readonly var p in system.Particles)
        {
            var color = shading.Apply(system.ColorOf(p));
            var size = system.SizeOf(p);
            if (color.A <= 0f || size <= 0f)
                continue;
            if (sprite is not null)
            {
                // Fits the sprite's height to the size, keeping its proportions: size 0.3 on a
                // sprite 1.5 tall scales by 0.2. The floor prevents division by zero.
                var scale = size / MathF.Max(sprite.Size.Y, 1e-4f);
                var m = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.Position) * toWindow;
                SpriteDrawer.DrawShapes(sprite, m, color, context, slice: null);
            }
            else if (system.Look == ParticleLook.Circle)
            {
                // Only the centre goes through the matrix, so the radius, half the size, is turned
                // into pixels by hand.
                Raylib.DrawCircleV(Vector2.Transform(p.Position, toWindow), size * 0.5f * pixels, Painter.ToRaylib(color));
            }
            else
            {
                var m = Matrix3x2.CreateScale(size) * Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.Position) * toWindow;
                context.Painter.Triangles(Square, m, color);
            }
        }
    }
}
