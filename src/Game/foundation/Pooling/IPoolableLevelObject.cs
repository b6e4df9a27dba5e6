/// <summary>Pooled scenery: takes a placement record's kind-specific values when placed.</summary>
public interface IPoolableLevelObject : IPoolableObject
{
    void Setup(PoolableObjectData data);
}
