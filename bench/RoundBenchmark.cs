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
    public IReadOnlyList<string> Figures => ["round-frame-ms", "round-frame-bytes", "round-reset-ms", "round-reset-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        GameRandom.Seed(7);
        var host = new HeadlessHost(new RuntimeOptions { Preferences = new MemoryPreferenceStore() });
        GameData.Tutorial.IsInitialTutorialComplete = true;
        host.Runtime.Scenes.Load("main_optim");
        host.Script = new AutoPlayer(host.Runtime.ScreenSize);
        host.Run(Warmup);
        // The frames in which a round was reset are also timed apart: a reset must keep the content
        // it already has, not read and build it again.
        var resets = 0;
        Action onReset = () => resets++;
        GameController.Reset += onReset;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var frame = new Stopwatch();
        double resetMs = 0, worstResetMs = 0;
        long resetBytes = 0;
        var resetFrames = 0;
        for (var i = 0; i < Frames; i++)
        {
            var before = resets;
            var frameBytes = GC.GetAllocatedBytesForCurrentThread();
            frame.Restart();
            host.Step();
            frame.Stop();
            if (resets == before)
                continue;
            resetFrames++;
            resetMs += frame.Elapsed.TotalMilliseconds;
            worstResetMs = Math.Max(worstResetMs, frame.Elapsed.TotalMilliseconds);
            resetBytes += GC.GetAllocatedBytesForCurrentThread() - frameBytes;
        }
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        GameController.Reset -= onReset;
        host.Runtime.Shutdown();
        yield return ("round-frame-ms", clock.Elapsed.TotalMilliseconds / Frames, "ms");
        yield return ("round-frame-bytes", (double)bytes / Frames, "B");
        yield return ("round-reset-ms", resetFrames == 0 ? 0 : resetMs / resetFrames, $"ms (worst {worstResetMs:0.##} ms, {resetFrames} resets)");
        yield return ("round-reset-bytes", resetFrames == 0 ? 0 : (double)resetBytes / resetFrames, "B");
    }
}
