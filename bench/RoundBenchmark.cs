using System.Diagnostics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench;

/// <summary>
/// The main scene played by the automatic player: the time of a frame and the bytes a frame allocates
/// once the first round is under way (block loads and round restarts included, as in real play).
/// </summary>
public sealed class RoundBenchmark : IBenchmark
{
    private const int Warmup = 1200;
    private const int Frames = 6000;

    public string Name => "round";
    public IReadOnlyList<string> Figures => ["round-frame-ms", "round-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        GameRandom.Seed(7);
        var host = new HeadlessHost(new RuntimeOptions { Preferences = new MemoryPreferenceStore() });
        GameData.Tutorial.IsInitialTutorialComplete = true;
        host.Runtime.Scenes.Load("main_optim");
        host.Script = new AutoPlayer(host.Runtime.ScreenSize);
        host.Run(Warmup);
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.Run(Frames);
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        host.Runtime.Shutdown();
        yield return ("round-frame-ms", clock.Elapsed.TotalMilliseconds / Frames, "ms");
        yield return ("round-frame-bytes", (double)bytes / Frames, "B");
    }
}
