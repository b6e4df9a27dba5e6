using System.Collections.Concurrent;

namespace Korvane.Engine;

/// <summary>
/// Custom readers for value types that content writes in their own form, for types that can't
/// implement <see cref="IContentReadable"/> themselves. Registered once at start-up.
/// </summary>
public static class ContentBinder
{
    private static readonly ConcurrentDictionary<Type, Func<ContentNode, object?>> Converters = new();

    /// <summary>Reads values of <typeparamref name="T"/> with <paramref name="read"/>; it throws <see cref="FormatException"/> on bad data.</summary>
    public static void RegisterConverter<T>(Func<ContentNode, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        Converters[typeof(T)] = node => read(node);
    }

    internal static Func<ContentNode, object?>? ConverterFor(Type type) =>
        Converters.TryGetValue(type, out var read) ? read : null;
}
