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

    /// <summary>Warms up on the step, then times the next frames of it on this thread: microseconds and bytes a frame.</summary>
    public static (double Microseconds, double Bytes) ThenMeasure(int frames, Action<int> step)
    {
        var warm = For(Default, step);
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = warm; i < warm + frames; i++)
            step(i);
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return (clock.Elapsed.TotalMicroseconds / frames, (double)bytes / frames);
    }
}
