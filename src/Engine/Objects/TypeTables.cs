using System.Collections.Concurrent;

namespace Korvane.Engine;

/// <summary>
/// Tables of what is found once per type (copy plans, data fields, hooks), filled by loaders on workers
/// and by play alike. One lock, and room made for every type the game has: such a table grown in play
/// remade all its entries (~40 KB) at a moment the types' hash codes set, so one run's frames allocated
/// 1-2 B a frame more than the next one's.
/// </summary>
internal static class TypeTables
{
    public static ConcurrentDictionary<TKey, TValue> Make<TKey, TValue>(int room = 1024) where TKey : notnull =>
        new(concurrencyLevel: 1, capacity: room);
}
