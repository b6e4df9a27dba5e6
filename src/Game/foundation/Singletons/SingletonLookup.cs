using Korvane.Engine;

/// <summary>The find-or-create and registration rules both scene singleton bases share.</summary>
internal static class SingletonLookup
{
    public static T Find<T>(ref T? instance) where T : Component
    {
        if (IsRegistered(instance))
            return instance!;
        var runtime = Runtime.Current ?? throw new InvalidOperationException($"{typeof(T).Name}: no runtime is running");
        var found = runtime.FindAll<T>();
        if (found.Count == 0)
        {
            // The component's created hook runs inside AddComponent and registers it.
            var created = (T)new SceneObject(typeof(T).Name).AddComponent(typeof(T));
            instance = created;
            return created;
        }
        instance = found[0];
        for (var i = 1; i < found.Count; i++)
            SceneObject.Destroy(found[i]);
        return instance;
    }

    /// <summary>The created hook: the first one registers and survives scene loads; duplicates go.</summary>
    public static void Register<T>(ref T? instance, T self) where T : Component
    {
        if (!IsRegistered(instance))
        {
            instance = self;
            SceneObject.DontDestroyOnLoad(GetRootTransform(self.Transform)!.SceneObject);
        }
        else if (!ReferenceEquals(instance, self))
        {
            SceneObject.Destroy(self);
        }
    }

    // An instance left over from another runtime (an earlier test, a restarted host) is gone too.
    public static bool IsRegistered<T>(T? instance) where T : Component =>
        instance.IsAlive() && ReferenceEquals(instance!.Runtime, Runtime.Current);

    public static Transform? GetRootTransform(Transform? transform)
    {
        if (transform is null)
            return null;
        while (transform.Parent is not null)
            transform = transform.Parent;
        return transform;
    }
}
