using Korvane.Engine;

namespace Analytics;

/// <summary>
/// Base of the analytics sinks: found in the scene or made on first use and kept across scene loads.
/// Once destroyed it stays gone for the run, so events raised while the app shuts down are dropped.
/// </summary>
public abstract class AnalyticsSingleton<T> : Behaviour where T : AnalyticsSingleton<T>
{
    private static T? s_Instance;
    private static bool s_IsDestroyed;

    public static T? Instance
    {
        get
        {
            if (s_IsDestroyed)
                return null;
            if (s_Instance is not null && !s_Instance.IsDestroyed && ReferenceEquals(s_Instance.Runtime, Runtime.Current))
                return s_Instance;
            var runtime = Runtime.Current;
            if (runtime is null)
                return null;
            var found = runtime.FindAll<T>();
            if (found.Count > 0)
                return s_Instance = found[0];
            var created = new SceneObject(typeof(T).Name);
            SceneObject.DontDestroyOnLoad(created);
            return s_Instance = (T)created.AddComponent(typeof(T));
        }
    }

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(s_Instance, this))
            return;
        s_Instance = null;
        s_IsDestroyed = true;
    }

    internal static void ResetState()
    {
        s_Instance = null;
        s_IsDestroyed = false;
    }
}
