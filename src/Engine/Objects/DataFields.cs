using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>The data fields of a type (marked <see cref="DataAttribute"/>, base types included), found once.</summary>
public static class DataFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = TypeTables.Make<Type, FieldInfo[]>(2048);

    // Base types first, as the type's own table is built on its base's: the engine's base classes are
    // looked at once, not again for each of the hundreds of types made from them.
    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var inherited = t.BaseType is { } parent && parent != typeof(object) ? Of(parent) : [];
        var own = new List<FieldInfo>();
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            if (f.IsDefined(typeof(DataAttribute), false))
                own.Add(f);
        // In the order a walk up from the type reversed gives: its base's, then its own last to first.
        own.Reverse();
        return own.Count == 0 ? inherited : [.. inherited, .. own];
    });

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name)
                return f;
        return null;
    }
}
