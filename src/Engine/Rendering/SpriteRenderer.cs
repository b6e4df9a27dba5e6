using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

public sealed class SpriteRenderer : Renderer
{
    [Data] public Sprite? Sprite;
    [Data] public Color Color = Color.White;
    [Data] public bool FlipX;
    [Data] public bool FlipY;
    [Data] public SpriteDrawMode DrawMode;

    /// <summary>Drawn size for sliced and tiled modes (world units).</summary>
    [Data] public Vector2 Size;

    public override (Vector2 Min, Vector2 Max) WorldBounds
    {
        // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
        // keeps running (most of a 36,000-frame game).
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if (Sprite is null)
            {
                var p = Transform.Position2D;
                return (p, p);
            }
            var (min, max) = Sprite.LocalBounds;
            if (DrawMode != SpriteDrawMode.Simple && Size != Vector2.Zero)
            {
                min = -Sprite.Pivot * Size;
                max = (Vector2.One - Sprite.Pivot) * Size;
            }
            return TransformBounds(Transform, min, max);
        }
    }
}
