using System.Diagnostics;

namespace Korvane.Bench;

/// <summary>
/// Mean time of one headless frame with 2,000 behaviours that have frame hooks; then the same frames in
/// batches, the fastest tenth's: this machine runs a process at one of two speeds for long stretches
/// (a cache or core shared on the host), and the mean follows which one a run lands in.
/// </summary>
public sealed class FrameTimeBenchmark : IBenchmark
{
    private const int Frames = 3000;
    private const int Batches = 200;
    private const int BatchFrames = 100;

    public string Name => "frame-time";
    public IReadOnlyList<string> Figures => ["frame-2000-behaviours", "frame-2000-behaviours-fast-batch"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var world = new BusyWorld(2000, everySystem: false);
        WarmUp.For(WarmUp.Default, world.Step);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
            world.Step();
        clock.Stop();
        yield return ("frame-2000-behaviours", clock.Elapsed.TotalMicroseconds / Frames, "us");
        var batches = new double[Batches];
        for (var b = 0; b < Batches; b++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < BatchFrames; i++)
                world.Step();
            batches[b] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / BatchFrames;
        }
        Array.Sort(batches);
        yield return ("frame-2000-behaviours-fast-batch", batches[Batches / 10], $"us (the fastest tenth of {Batches} batches of {BatchFrames} frames after them)");
    }
}
