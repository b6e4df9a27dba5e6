using System.Diagnostics;

namespace Korvane.Bench;

/// <summary>Mean time of one headless frame with 2,000 behaviours that have frame hooks.</summary>
public sealed class FrameTimeBenchmark : IBenchmark
{
    private const int Frames = 3000;

    public string Name => "frame-time";
    public IReadOnlyList<string> Figures => ["frame-2000-behaviours"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var world = new BusyWorld(2000, everySystem: false);
        WarmUp.For(WarmUp.Default, world.Step);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
            world.Step();
        clock.Stop();
        yield return ("frame-2000-behaviours", clock.Elapsed.TotalMicroseconds / Frames, "us");
    }
}
