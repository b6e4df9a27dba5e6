using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Engine messages: (object name, method name, one string). Posted from any thread, delivered on the
/// main thread at the start of the next frame to the public method of that name on the object's components.
/// </summary>
public sealed class Messages
{
    private readonly ConcurrentQueue<(string Target, string Method, string Argument)> _queue = new();
    private readonly Runtime _runtime;

    internal Messages(Runtime runtime) => _runtime = runtime;

    public void Post(string targetObject, string method, string argument) => _queue.Enqueue((targetObject, method, argument));

    /// <summary>
    /// Calls the method of that name with no argument on every component of the object, now, on the
    /// main thread; true when some component has it. A hook that fails is logged and the rest still run.
    /// </summary>
    public static bool Send(SceneObject target, string method)
    {
        if (target.IsDestroyed)
            return false;
        var delivered = false;
        var components = Buffers.Rent(target.Components);
        try
        {
            foreach (var component in components)
            {
                if (component.IsDestroyed || NoArgumentMethod(component.GetType(), method) is not { } m)
                    continue;
                delivered = true;
                try
                {
                    m.Invoke(component, null);
                }
                catch (TargetInvocationException e)
                {
                    HookFault.Report(e, $"Message {method} to '{target.Name}'", component);
                }
            }
        }
        finally
        {
            Buffers.Return(components);
        }
        if (!delivered)
            Log.Warning($"Message {method} has no receiver on '{target.Name}'");
        return delivered;
    }

    private static MethodInfo? NoArgumentMethod(Type type, string method)
    {
        if (NoArgumentMethods.TryGetValue((type, method), out var found))
            return found;
        found = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        NoArgumentMethods[(type, method)] = found;
        return found;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> NoArgumentMethods = new();

    internal void Deliver()
    {
        while (_queue.TryDequeue(out var m))
            DeliverOne(m.Target, m.Method, m.Argument);
    }

    private void DeliverOne(string target, string method, string argument)
    {
        var obj = _runtime.Scenes.FindObject(target);
        if (obj is null)
        {
            Log.Warning($"Message {method} for missing object '{target}' was dropped");
            return;
        }
        var delivered = false;
        foreach (var component in obj.Components.ToArray())
        {
            var m = component.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
            if (m is null)
                continue;
            delivered = true;
            try
            {
                m.Invoke(component, [argument]);
            }
            catch (TargetInvocationException e)
            {
                HookFault.Report(e, $"Message {method} to '{target}'", component);
            }
        }
        if (!delivered)
            Log.Warning($"Message {method} has no receiver on '{target}'");
    }
}
