using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>The data fields of a type (marked <see cref="DataAttribute"/>, base types included), found once.</summary>
public static class DataFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(DataAttribute), false))
                    fields.Add(f);
        }
        fields.Reverse();
        return [.. fields];
    });

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name)
                return f;
        return null;
    }
}
