using Korvane.Engine;

/// <summary>Marks the collider a kitten jumps with; it has no behaviour of its own.</summary>
public class KittenJumpCollider : Component
{
}
