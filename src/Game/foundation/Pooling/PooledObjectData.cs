/// <summary>The instances of one template: those in play and those waiting, oldest first.</summary>
public class PooledObjectData
{
    public HashSet<IPoolableObject> ActiveInstances { get; } = new(ReferenceEqualityComparer.Instance);
    public Queue<IPoolableObject> InactiveInstances { get; } = new();
}
