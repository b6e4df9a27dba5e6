using System.Numerics;

namespace Korvane.Engine;

/// <summary>Physics content: gravity and the pairs of layers whose colliders never meet.</summary>
public sealed class PhysicsSettings : Asset
{
    public const string ResourcePath = "Physics2DSettings";

    [Data] public Vector2 Gravity = new(0f, -9.81f);

    /// <summary>Per layer, the layers it does not meet (the relation is symmetric).</summary>
    [Data] public List<LayerIgnoreRule> Ignore = [];
}
