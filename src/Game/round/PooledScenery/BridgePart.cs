/*
 * Supplies the pooling side of a bridge part; subclasses decide how it falls when Bridge calls
 * DropDown and how ResetToDefaults restores it.
 */
using Korvane.Engine;

/// <summary>One pooled part of a collapsing bridge.</summary>
public abstract class BridgePart : Behaviour, IPoolableLevelObject
{
    private BoxCollider? _boxCollider2D;

    public Component SceneComponent => this;

    /// <summary>
    /// A box 2 wide at scale 1.5 gives 3; without a box the width is 0.
    /// </summary>
    public float Width => (_boxCollider2D ??= SceneObject.GetComponent<BoxCollider>())?.Size.X * Transform.LocalScale.X ?? 0f;

    public IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public virtual void Setup(PoolableObjectData data)
    {
    }

    public void ResetObject() => ResetToDefaults();

    public abstract void DropDown();

    public abstract void ResetToDefaults();
}
