namespace Korvane.Engine;

/// <summary>Base of the 2D colliders. A collider with no body on its object or an ancestor is static.</summary>
public abstract class Collider : Behaviour
{
    [Data] public bool IsTrigger;
}
