using System.Numerics;

namespace Korvane.Engine;

/// <summary>One ray hit; <see cref="Collider"/> is null when the ray hit nothing.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public bool Hit => Collider is not null;

    public static implicit operator bool(RaycastHit hit) => hit.Collider is not null;
}
