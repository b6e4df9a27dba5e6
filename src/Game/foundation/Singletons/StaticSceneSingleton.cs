using Korvane.Engine;

/// <summary>The twin of <see cref="SceneSingleton{T}"/> for the window registry and the reward effect.</summary>
public abstract class StaticSceneSingleton<T> : Behaviour where T : StaticSceneSingleton<T>
{
    private static T? _instance;

    public static T Instance => SingletonLookup.Find(ref _instance);

    /// <summary>Whether a live instance is registered, without creating one.</summary>
    public static bool HasInstance => SingletonLookup.IsRegistered(_instance);

    protected static Transform? GetRootTransform(Transform? transform) => SingletonLookup.GetRootTransform(transform);

    protected override void OnCreated() => SingletonLookup.Register(ref _instance, (T)this);

    protected override void OnDestroyed()
    {
    }
}
