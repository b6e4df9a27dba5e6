using System.Diagnostics;

namespace Korvane.Bench;

/// <summary>A warm-up that lasts a time, not a count: the JIT's tiers settle whatever a step costs.</summary>
internal static class WarmUp
{
    public static readonly TimeSpan Default = TimeSpan.FromSeconds(1.5);

    public static void For(TimeSpan time, Action step) => For(time, _ => step());

    /// <summary>Steps numbered from 0 until the time is up; returns how many ran.</summary>
    public static int For(TimeSpan time, Action<int> step)
    {
        var start = Stopwatch.GetTimestamp();
        var count = 0;
        do
            step(count++);
        while (Stopwatch.GetElapsedTime(start) < time);
        return count;
    }
}
