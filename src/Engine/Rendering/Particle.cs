using System.Numerics;

namespace Korvane.Engine;

/// <summary>One live particle, in its system's simulation space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public Color StartColor;
    public float StartSize;
    public float Rotation;
    public float Lifetime;
    public float Age;

    /// <summary>The particle's own random number 0..1, for the two-value modes over its life.</summary>
    public float Random;

    public readonly float NormalizedAge => Lifetime > 0f ? Math.Min(Age / Lifetime, 1f) : 1f;
}
