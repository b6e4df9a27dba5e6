using System.Numerics;

namespace Korvane.Engine;

/// <summary>One particle meeting a collider: where, the surface normal there and the particle's velocity before it bounced.</summary>
public readonly record struct ParticleCollisionEvent(Vector2 Intersection, Vector2 Normal, Vector2 Velocity, Collider Collider);
