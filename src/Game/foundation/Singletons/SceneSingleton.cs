using Korvane.Engine;

/// <summary>
/// Base of the scene managers: one component per type, found in the scene or created on first use,
/// kept across scene loads; duplicates lose their component. A destroyed instance counts as absent.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    private static T? _instance;

    public static T Instance => SingletonLookup.Find(ref _instance);

    /// <summary>Whether a live instance is registered, without creating one (for callers going away).</summary>
    public static bool HasInstance => SingletonLookup.IsRegistered(_instance);

    /// <summary>Managers that override this call the base first.</summary>
    protected override void OnCreated() => SingletonLookup.Register(ref _instance, (T)this);

    protected override void OnDestroyed()
    {
    }
}
