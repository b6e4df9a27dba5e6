/// <summary>Stand-in for a pickup of a resource (the coin) until the coins are built.</summary>
public class CollectableResource : Entity
{
}
