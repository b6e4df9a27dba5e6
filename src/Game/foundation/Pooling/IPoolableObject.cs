using Korvane.Engine;

/// <summary>What every pooled object offers its pool.</summary>
public interface IPoolableObject
{
    /// <summary>The object's own component: its scene object, placement and active state.</summary>
    Component SceneComponent { get; }

    /// <summary>A new copy of this template.</summary>
    IPoolableObject CreateInstance();

    /// <summary>Back to the pre-use state; called on every release.</summary>
    void ResetObject();
}
