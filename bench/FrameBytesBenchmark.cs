/*
 * Warms up one world with every system on, then averages the bytes this thread allocates over
 * 2,000 further steps.
 */
namespace Korvane.Bench;

/// <summary>Bytes allocated by one steady headless frame (the goal is 0).</summary>
public sealed class FrameBytesBenchmark : IBenchmark
{
    private const int Frames = 2000;

    public string Name => "frame-bytes";
    public IReadOnlyList<string> Figures => ["frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var world = new BusyWorld(2000, everySystem: true);
        WarmUp.For(WarmUp.Default, world.Step);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
            world.Step();
        // Taken before the yield, so nothing the caller allocates while handling the figure is
        // counted.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        yield return ("frame-bytes", (double)bytes / Frames, "B");
    }
}
