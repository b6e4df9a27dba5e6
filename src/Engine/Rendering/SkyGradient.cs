using System.Numerics;

namespace Korvane.Engine;

/// <summary>The sky shader's picture, worked out on the CPU so every backend and test agrees.</summary>
public static class SkyGradient
{
    /// <summary>Colour at a height (0 bottom, 1 top) of the sky: bottom colour up to top colour, shifted by the offset.</summary>
    public static Color ColorAt(Material material, float height)
    {
        var bottom = material.GetColor(Shaders.BaseColor, Color.White);
        var top = material.GetColor(Shaders.TargetColor, Color.White);
        var t = Math.Clamp(height + material.GetFloat(Shaders.GradientOffset), 0f, 1f);
        return Color.Lerp(bottom, top, t * t * (3f - 2f * t));
    }

    /// <summary>
    /// Where star <paramref name="index"/> stands (0..1 across and up the sky) at a time: a fixed
    /// scatter drifting by the stars' speed and wrapping round. Its size 0..1 twinkles slowly.
    /// </summary>
    public static (Vector2 Position, float Size) Star(Material material, int index, float time)
    {
        var speed = material.GetVector(Shaders.StarsSpeed);
        var x = Fraction(Hash(index * 2 + 1) + speed.X * time);
        var y = Fraction(Hash(index * 2 + 2) + speed.Y * time);
        var size = 0.5f + 0.5f * MathF.Sin(time * (0.7f + Hash(index * 7 + 3)) + index);
        return (new Vector2(x, y), 0.4f + 0.6f * size);
    }

    private static float Hash(int n)
    {
        var h = (uint)n * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    private static float Fraction(float v) => v - MathF.Floor(v);
}
