namespace Korvane.Engine;

/// <summary>How a body moves: by forces, by its transform and velocity, or not at all.</summary>
public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}
