using System.Diagnostics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// A whole headless autoplay as a player runs it (see <see cref="RealRun"/>), 108,000 frames in this
/// process alone: the mean frame of its first 36,000 frames start included (wall time, as a
/// 36,000-frame run takes it), the worst frame of the whole run (start, scene switch and play), how
/// many frames passed 50 ms, the time from the process's start to the main scene's first whole frame,
/// and the process's peak resident memory.
/// </summary>
public sealed class GameBenchmark : IBenchmark
{
    private const int Frames = 108000;
    private const int ShortRun = 36000;
    private const int Seed = 1;
    private const double LongFrameMs = 50;

    public string Name => "game";

    public IReadOnlyList<string> Figures => ["game-frame-us", "game-frame-cpu-us", "game-frame-main-cpu-us", "game-frame-after-start-us", "game-answer-wait-ms", "worst-frame-ms", "frames-over-50-ms", "game-start-to-playable-ms", "peak-rss-mb", "gc-committed-mb", "gc-live-mb", "gc-collections"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var frame = 0;
        long firstStart = 0, shortEnd = 0, playableAt = 0;
        var playableFrame = 0;
        TimeSpan cpuStart = default, cpuEnd = default;
        double mainStart = 0, mainEnd = 0;
        TimeSpan waitedStart = default, waitedEnd = default;
        int waitsStart = 0, waitsEnd = 0;
        double worstMs = 0, playableMs = -1;
        var worstAt = 0;
        var longFrames = 0;
        var mainFrames = 0;
        var lastFrame = -1;
        var wasSlicing = false;
        MemoryAtEnd? memory = null;
        RealRun.Play(Frames, Seed, host =>
        {
            var start = Stopwatch.GetTimestamp();
            if (frame == 0)
            {
                firstStart = start;
                cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                mainStart = ThreadClock.CpuUs();
                (waitedStart, waitsStart) = (Http.AnswerWaited, Http.AnswerWaits);
            }
            host.Step();
            var end = Stopwatch.GetTimestamp();
            var ms = (end - start) * 1000.0 / Stopwatch.Frequency;
            if (ms > worstMs)
                (worstMs, worstAt) = (ms, frame);
            if (ms > LongFrameMs)
                longFrames++;
            if (++frame == ShortRun)
            {
                shortEnd = end;
                cpuEnd = Process.GetCurrentProcess().TotalProcessorTime;
                mainEnd = ThreadClock.CpuUs();
                (waitedEnd, waitsEnd) = (Http.AnswerWaited, Http.AnswerWaits);
            }
            // Playable once a whole frame of the main scene has run: its first-frame hooks and its
            // first update, which may follow the frame that made it.
            // A step ends a frame unless a sliced scene switch goes on after it.
            var scenes = host.Runtime.Scenes;
            var endedFrame = !scenes.IsSlicing && (host.Runtime.Clock.FrameCount != lastFrame || wasSlicing);
            wasSlicing = scenes.IsSlicing;
            lastFrame = host.Runtime.Clock.FrameCount;
            if (playableMs < 0 && endedFrame && scenes.ActiveScene.Name == GameLauncher.MainSceneName && ++mainFrames == 2)
            {
                playableMs = (DateTime.UtcNow - started).TotalMilliseconds;
                (playableAt, playableFrame) = (end, frame);
            }
            // In the last second, after its timing: the full collection it takes falls in no timed frame.
            if (memory is null && host.Runtime.Clock.FrameCount >= Frames - 60)
                memory = MemoryAtEnd.Take();
        });
        var frameUs = (shortEnd - firstStart) * 1e6 / Stopwatch.Frequency / ShortRun;
        yield return ("game-frame-us", frameUs, $"us ({1e6 / frameUs:0} frames per second, the first {ShortRun} frames)");
        // Every thread's processor time (the server's and the collector's too): steadier than the
        // wall time on a busy machine, where other processes take turns on the cores.
        yield return ("game-frame-cpu-us", (cpuEnd - cpuStart).TotalMicroseconds / ShortRun, "us of processor time, every thread");
        // The game's own thread alone: no compiler, collector or server threads, and the least moved by the load.
        yield return ("game-frame-main-cpu-us", (mainEnd - mainStart) / ShortRun, "us of processor time, the game's thread");
        // The wall time of the same stretch once the main scene plays: game-frame-us less the start's share.
        var played = ShortRun - playableFrame;
        yield return ("game-frame-after-start-us", played > 0 && playableAt > 0 ? (shortEnd - playableAt) * 1e6 / Stopwatch.Frequency / played : double.NaN,
            $"us (frames {playableFrame + 1}-{ShortRun})");
        // Headless answers are handed over on a set frame: one not yet in holds its frame up.
        yield return ("game-answer-wait-ms", (waitedEnd - waitedStart).TotalMilliseconds,
            $"ms the game's thread waited for the game server's answers in the first {ShortRun} frames ({waitsEnd - waitsStart} frames held up)");
        yield return ("worst-frame-ms", worstMs, $"ms (frame {worstAt + 1} of {Frames})");
        yield return ("frames-over-50-ms", longFrames, "frames");
        yield return ("game-start-to-playable-ms", playableMs, playableMs < 0 ? "ms (the main scene never opened)" : "ms");
        using var self = Process.GetCurrentProcess();
        yield return ("peak-rss-mb", memory?.PeakRssMb ?? self.PeakWorkingSet64 / (1024.0 * 1024.0), "MB (before the bench's own full collection at the end)");
        if (memory is { } m)
            foreach (var figure in m.Figures(""))
                yield return figure;
    }
}
