namespace Korvane.Engine;

public static class ObjectExtensions
{
    /// <summary>False for null and for a destroyed object (we never overload ==).</summary>
    public static bool IsAlive(this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed;

    /// <summary>False for null, a destroyed component or a component on a destroyed object.</summary>
    public static bool IsAlive(this Component? component) =>
        component is not null && !component.IsDestroyed && component.SceneObject is { IsDestroyed: false };
}
