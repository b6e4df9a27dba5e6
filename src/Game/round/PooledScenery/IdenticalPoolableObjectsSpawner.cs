using Korvane.Engine;

/// <summary>A scenery spawner that takes the same template for every record.</summary>
public abstract class IdenticalPoolableObjectsSpawner<TInstance, TData> : PoolableObjectsSpawner<TInstance, TData>
    where TInstance : Component, IPoolableLevelObject
    where TData : PoolableObjectData
{
    [Data] protected TInstance? _template;

    public override TInstance? Template => _template;
}
