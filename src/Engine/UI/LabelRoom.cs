namespace Korvane.Engine;

/// <summary>
/// Arrays for labels' runs and run characters, by size, that a thread's labels hand on to each other: a
/// label that needs a longer one gives its shorter one back. Room reserved ahead (the window does so as
/// it builds copies ahead) lets a page's first showing lay its labels out without allocating.
/// </summary>
internal static class LabelRoom
{
    // Runs: 1, 2, 4, 8 and 16; characters: 16 to 256. Most labels are one run of a short text.
    private const int RunClasses = 5;
    private const int CharClasses = 5;
    private const int SmallestChars = 16;
    private static readonly int[] SpareRuns = [128, 32, 16, 4, 2];
    private static readonly int[] SpareChars = [32, 32, 16, 8, 4];

    [ThreadStatic] private static Stack<LabelRun[]>[]? t_runs;
    [ThreadStatic] private static Stack<char[]>[]? t_chars;

    /// <summary>A run array of at least <paramref name="count"/>, taking the place of <paramref name="old"/>, which goes back.</summary>
    public static LabelRun[] Runs(int count, LabelRun[] old)
    {
        Give(old);
        Class(count, 1, RunClasses, out var index);
        // Without a spare, exactly what is needed, as a label made it before there were spares.
        return index >= 0 && RunSpares()[index] is { Count: > 0 } spare ? spare.Pop() : new LabelRun[count];
    }

    /// <summary>A character array of at least <paramref name="count"/>, taking the place of <paramref name="old"/>, which goes back.</summary>
    public static char[] Chars(int count, char[] old)
    {
        var size = Class(old.Length, SmallestChars, CharClasses, out var index);
        if (index >= 0 && size == old.Length)
            CharSpares()[index].Push(old);
        Class(count, SmallestChars, CharClasses, out index);
        return index >= 0 && CharSpares()[index] is { Count: > 0 } spare ? spare.Pop() : new char[count];
    }

    /// <summary>Fills this thread's spares up to their counts.</summary>
    public static void Reserve()
    {
        var runs = RunSpares();
        for (var i = 0; i < RunClasses; i++)
            while (runs[i].Count < SpareRuns[i])
                runs[i].Push(new LabelRun[1 << i]);
        var chars = CharSpares();
        for (var i = 0; i < CharClasses; i++)
            while (chars[i].Count < SpareChars[i])
                chars[i].Push(new char[SmallestChars << i]);
    }

    private static void Give(LabelRun[] old)
    {
        var size = Class(old.Length, 1, RunClasses, out var index);
        if (index < 0 || size != old.Length)
            return;
        // What it held is not kept alive by a spare.
        Array.Clear(old);
        RunSpares()[index].Push(old);
    }

    // The smallest class size at or above the count, and its index; -1 past the largest (and for 0).
    private static int Class(int count, int smallest, int classes, out int index)
    {
        var size = smallest;
        for (index = 0; index < classes; index++, size *= 2)
            if (count <= size)
                return count == 0 ? Fail(out index) : size;
        return Fail(out index);
    }

    private static int Fail(out int index)
    {
        index = -1;
        return 0;
    }

    private static Stack<LabelRun[]>[] RunSpares() => t_runs ??= Stacks<LabelRun[]>(RunClasses);

    private static Stack<char[]>[] CharSpares() => t_chars ??= Stacks<char[]>(CharClasses);

    private static Stack<T>[] Stacks<T>(int classes)
    {
        var stacks = new Stack<T>[classes];
        for (var i = 0; i < classes; i++)
            stacks[i] = new Stack<T>();
        return stacks;
    }
}

/// <summary>A label's laid-out runs, in an array from <see cref="LabelRoom"/>.</summary>
public sealed class LabelRuns : IReadOnlyList<LabelRun>
{
    private LabelRun[] _items = [];

    public int Count { get; private set; }

    public LabelRun this[int index] => (uint)index < (uint)Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(List<LabelRun> runs)
    {
        if (_items.Length < runs.Count)
            _items = LabelRoom.Runs(runs.Count, _items);
        else
            Array.Clear(_items, runs.Count, Count > runs.Count ? Count - runs.Count : 0);
        runs.CopyTo(_items);
        Count = runs.Count;
    }

    public IEnumerator<LabelRun> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
            yield return _items[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
