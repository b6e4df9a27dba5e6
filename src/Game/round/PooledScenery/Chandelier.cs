/*
 * Fits one template to chains of any length by sizing the chain sprite from the record and moving
 * the lamp to match.
 */
using System.Numerics;
using Korvane.Engine;

/// <summary>A chandelier on a chain of its placed length, the lamp hanging at the chain's end.</summary>
public class Chandelier : Behaviour, IPoolableLevelObject
{
    [Data] private SpriteRenderer? _chain;
    [Data] private Transform? _basement;

    public Component SceneComponent => this;

    public IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public void Setup(PoolableObjectData data)
    {
        if (data is not ChandelierData chandelier)
            return;
        if (_chain is not null)
            _chain.Size = chandelier.Size;
        // The chain's length becomes a downward offset: a size with y 3 puts the lamp at local y
        // -3, while its own depth is kept.
        if (_basement is not null)
            _basement.LocalPosition = new Vector3(0f, -chandelier.Size.Y, _basement.LocalPosition.Z);
    }

    public void ResetObject()
    {
        if (_basement is not null)
            _basement.Rotation = Quaternion.Identity;
    }
}
