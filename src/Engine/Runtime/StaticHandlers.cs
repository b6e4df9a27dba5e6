using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Finds handlers on static events (and other static delegates) that belong to the objects of a runtime
/// that has closed: a component that subscribed and never let go keeps its whole world alive.
/// </summary>
internal static class StaticHandlers
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<Assembly, FieldInfo[]> Fields = [];

    /// <summary>"Type.field holds Name (Component)" for each handler whose target is a component of the runtime.</summary>
    public static List<string> HeldBy(Runtime runtime)
    {
        var held = new List<string>();
        foreach (var field in DelegateFields())
        {
            if (field.GetValue(null) is not Delegate handlers)
                continue;
            foreach (var handler in handlers.GetInvocationList())
                if (handler.Target is Component c && ReferenceEquals(c.SceneObject?.Scene?.Runtime, runtime))
                    held.Add($"{field.DeclaringType?.Name}.{field.Name} holds {c.GetType().Name} on '{c.SceneObject?.Name}'");
        }
        return held;
    }

    // The static delegate fields of the assemblies built on the engine, looked up once per assembly.
    private static List<FieldInfo> DelegateFields()
    {
        var result = new List<FieldInfo>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            FieldInfo[]? fields;
            lock (Gate)
            {
                if (!Fields.TryGetValue(assembly, out fields))
                    Fields[assembly] = fields = BuiltOnTheEngine(assembly) ? Find(assembly) : [];
            }
            result.AddRange(fields);
        }
        return result;
    }

    private static bool BuiltOnTheEngine(Assembly assembly)
    {
        var engine = typeof(Runtime).Assembly;
        var name = engine.GetName().Name;
        return assembly == engine || (!assembly.IsDynamic && assembly.GetReferencedAssemblies().Any(a => a.Name == name));
    }

    private static FieldInfo[] Find(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.OfType<Type>()];
        }
        return [.. types
            .Where(static t => !t.ContainsGenericParameters)
            .SelectMany(static t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(static f => typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsLiteral && !f.IsDefined(typeof(ThreadStaticAttribute), false))];
    }
}
