namespace Korvane.Engine;

/// <summary>Finds pointer handlers up the hierarchy and calls them; a failing handler is logged, not fatal.</summary>
internal static class PointerDispatch
{
    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled handler of the type.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.Transform.Parent?.SceneObject)
            if (Has<T>(o))
                return o;
        return null;
    }

    /// <summary>Calls the handler on every enabled component of the object that has it.</summary>
    public static void Execute<T>(SceneObject? target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (!target.IsAlive())
            return;
        var components = target!.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i]))
                continue;
            try
            {
                call(handler, e);
            }
            catch (Exception ex)
            {
                HookFault.Report(ex, $"{components[i].GetType().Name} pointer handler", components[i]);
            }
        }
    }

    /// <summary>Calls the handler on the object and each ancestor below <paramref name="stop"/>.</summary>
    public static void ExecuteUpTo<T>(SceneObject? from, SceneObject? stop, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        for (var o = from; o is not null && !ReferenceEquals(o, stop); o = o.Transform.Parent?.SceneObject)
            Execute(o, e, call);
    }

    public static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        for (var x = a; x is not null; x = x.Transform.Parent?.SceneObject)
            for (var y = b; y is not null; y = y.Transform.Parent?.SceneObject)
                if (ReferenceEquals(x, y))
                    return x;
        return null;
    }

    private static bool Has<T>(SceneObject o) where T : class
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i]))
                return true;
        return false;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
