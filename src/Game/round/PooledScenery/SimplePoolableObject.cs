using Korvane.Engine;

/// <summary>Pooled decoration without behaviour of its own (tall grass and the like extend it).</summary>
public class SimplePoolableObject : Behaviour, IPoolableLevelObject
{
    public Component SceneComponent => this;

    public IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public virtual void Setup(PoolableObjectData data)
    {
    }

    void IPoolableObject.ResetObject() => ResetObject();

    protected virtual void ResetObject()
    {
    }
}
