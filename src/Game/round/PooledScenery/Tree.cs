using Korvane.Engine;

/// <summary>A pooled tree: only a look, chosen by the world and the phase.</summary>
public class Tree : Behaviour, IPoolableLevelObject
{
    public Component SceneComponent => this;

    public IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public void Setup(PoolableObjectData data)
    {
    }

    public void ResetObject()
    {
    }
}
