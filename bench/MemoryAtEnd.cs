namespace Korvane.Bench;

/// <summary>
/// What the collector holds late in a run, beside the peak resident memory: the memory it had
/// committed at its last collection (live data and room for the garbage its budget lets pile up
/// until the next), the live data alone after a full collection, and how many collections the run
/// has had. Take it after the last timed frame: it collects, and that full collection of the bench's
/// own touches memory the game never would (7-14 MB), so the peak so far is read before it.
/// </summary>
internal sealed record MemoryAtEnd(double PeakRssMb, double CommittedMb, double LiveMb, int Collections)
{
    public static MemoryAtEnd Take()
    {
        double peak;
        using (var self = System.Diagnostics.Process.GetCurrentProcess())
            peak = self.PeakWorkingSet64 / (1024.0 * 1024.0);
        var committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var collections = GC.CollectionCount(0);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return new MemoryAtEnd(peak, committed / (1024.0 * 1024.0), GC.GetTotalMemory(false) / (1024.0 * 1024.0), collections);
    }

    public IEnumerable<(string Name, double Value, string Unit)> Figures(string prefix)
    {
        yield return (prefix + "gc-committed-mb", CommittedMb, "MB committed by the collector at its last collection (live data and room for garbage)");
        yield return (prefix + "gc-live-mb", LiveMb, "MB live after a full collection (at the end)");
        yield return (prefix + "gc-collections", Collections, "collections in the whole run");
    }
}
