using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Calls a clip event's method on every component of the animator's object that has one: a method of
/// that name with no parameter, or one string, float or int parameter (the event's argument).
/// </summary>
internal static class AnimationEvents
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static void Send(Animator animator, AnimationEvent e)
    {
        var components = animator.SceneObject.Components;
        var received = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || Find(c.GetType(), e.Method) is not { } method)
                continue;
            received = true;
            try
            {
                method.Invoke(c, Arguments(method, e.Argument));
            }
            catch (TargetInvocationException ex)
            {
                HookFault.Report(ex, $"Animation event {e.Method} on '{animator.SceneObject.Path}'", c);
            }
            catch (FormatException)
            {
                Log.Error($"Animation event {e.Method} on '{animator.SceneObject.Path}': '{e.Argument}' doesn't fit its parameter", c);
            }
        }
        if (!received)
            Log.Warning($"Animation event {e.Method} has no receiver on '{animator.SceneObject.Path}'", animator);
    }

    private static MethodInfo? Find(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        foreach (var m in key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != key.Item2)
                continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 || (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int))))
                return m;
        }
        return null;
    });

    // An event sends the same argument to the same method every time it fires: read once, the
    // parameters and the argument make no garbage at each call.
    private static readonly ConcurrentDictionary<(MethodInfo, string?), object?[]?> Read = new();

    private static object?[]? Arguments(MethodInfo method, string? argument)
    {
        if (Read.TryGetValue((method, argument), out var known))
            return known;
        var arguments = Parse(method, argument);
        Read.TryAdd((method, argument), arguments);
        return arguments;
    }

    private static object?[]? Parse(MethodInfo method, string? argument)
    {
        var ps = method.GetParameters();
        if (ps.Length == 0)
            return null;
        var text = argument ?? "";
        var type = ps[0].ParameterType;
        if (type == typeof(string))
            return [text];
        if (type == typeof(float))
            return [text.Length == 0 ? 0f : float.Parse(text, CultureInfo.InvariantCulture)];
        return [text.Length == 0 ? 0 : int.Parse(text, CultureInfo.InvariantCulture)];
    }
}
