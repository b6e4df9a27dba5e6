using System.Diagnostics;
using Korvane.Desktop;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// The real window played by the automatic player with the embedded game server, as a player runs
/// it, past the launcher and into steady rounds: a frame's own work (update, building and submitting
/// the draw) apart from the present and the wait, the frames per second it holds, the bytes its
/// frames allocate, the longest frame of the start and the peak resident memory. Without a display it makes its
/// own with Xvfb when that is installed, and otherwise says it is skipped.
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    // The launcher, the main scene's arrival and the first blocks of the round come first.
    private const int SkipFrames = 600;
    private const int Frames = 1800;
    private const int Seed = 7;

    public string Name => "window";

    public IReadOnlyList<string> Figures =>
        ["window-frame-work-ms", "window-frame-work-p95-ms", "window-start-worst-frame-ms", "window-peak-rss-mb", "window-gc-committed-mb", "window-gc-collections", "window-present-ms", "window-fps", "window-frame-bytes", "window-game-thread-bytes", "window-draw-bytes", "window-zero-byte-draws", "window-rounds-ended"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        if (!DisplayCheck.HasDisplay())
        {
            RunUnderXvfb();
            yield break;
        }
        var (summary, roundsEnded) = Play();
        yield return ("window-frame-work-ms", summary.WorkMs, "ms (median)");
        yield return ("window-frame-work-p95-ms", summary.WorkHighMs, $"ms (worst {summary.WorstWorkMs:0.##} ms)");
        yield return ("window-start-worst-frame-ms", summary.StartWorstWorkMs, $"ms (the first {SkipFrames} frames: launcher and scene switch)");
        using (var self = Process.GetCurrentProcess())
            yield return ("window-peak-rss-mb", self.PeakWorkingSet64 / (1024.0 * 1024.0), "MB");
        // Read as the run closes, before any collection of this benchmark's own.
        yield return ("window-gc-committed-mb", GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0), "MB committed by the collector at its last collection (live data and room for garbage)");
        yield return ("window-gc-collections", GC.CollectionCount(0), "collections in the whole run");
        yield return ("window-present-ms", summary.PresentMs, "ms (median)");
        yield return ("window-fps", summary.FramesPerSecond, $"frames per second (target {WindowRunner.FramesPerSecond})");
        yield return ("window-frame-bytes", summary.FrameBytes, "B (every thread)");
        yield return ("window-game-thread-bytes", summary.GameThreadFrameBytes, "B a frame of them on the game's thread (the rest: the server's, the runtime's)");
        yield return ("window-draw-bytes", summary.DrawBytes, "B (the draw path)");
        // Content met for the first time is tessellated once; the share shows the steady frames apart.
        yield return ("window-zero-byte-draws", summary.ZeroByteDrawsPercent, "% of frames draw without allocating");
        // The run plays in real time, so whether the hero falls in it varies; each round's end captures
        // the screen and shows a new page, which the peak memory and the bytes follow.
        yield return ("window-rounds-ended", roundsEnded, "rounds ended in the run");
    }

    private static (FrameSummary Summary, int RoundsEnded) Play()
    {
        var folder = Path.Combine(Path.GetTempPath(), "korvane-bench-window-" + Guid.NewGuid().ToString("N"));
        // A player's window writes its lines out; a text kept whole would grow in the measured frames.
        var output = new RoundLines();
        var (stdout, stderr) = (Console.Out, Console.Error);
        try
        {
            // A player past the first-run level, so the stretch is ordinary rounds.
            using (var store = SqlitePreferenceStore.Open(folder))
            {
                store.SetInt("IsInitialTutorialComplete", 1);
                store.Save();
            }
            var clock = new FrameClock(WindowRunner.FramesPerSecond);
            clock.Record(SkipFrames, Frames);
            Console.SetOut(output);
            Console.SetError(output);
            var code = DesktopApp.Run(new DesktopOptions
            {
                Autoplay = true,
                Frames = SkipFrames + Frames,
                Seed = Seed,
                DataFolder = folder,
                WindowSize = $"{WindowRunner.DefaultWidth}x{WindowRunner.DefaultHeight}",
                FrameClock = clock,
            });
            Console.SetOut(stdout);
            Console.SetError(stderr);
            if (code != DesktopApp.ExitOk || clock.Summary() is not { } summary)
                throw new InvalidOperationException($"the window run ended with code {code} after {clock.Recorded} timed frames:\n{output}");
            return (summary, output.Rounds);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs this benchmark again on a display of its own, or says why it can't.</summary>
    private void RunUnderXvfb()
    {
        if (FindOnPath("Xvfb") is not { } xvfb)
        {
            Console.Error.WriteLine("window: skipped (no display, and no Xvfb to make one)");
            return;
        }
        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // It picks a free display and writes its number on the given descriptor once it serves.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", $"{WindowRunner.DefaultWidth}x{WindowRunner.DefaultHeight}x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(argument);
        using var server = Process.Start(start)!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        try
        {
            var number = server.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number))
            {
                Console.Error.WriteLine("window: skipped (Xvfb did not start)");
                return;
            }
            var code = Isolated.Run(Name, new Dictionary<string, string> { ["DISPLAY"] = ":" + number.Trim() });
            if (code != 0)
                throw new InvalidOperationException($"the window benchmark under Xvfb exited with code {code}");
        }
        finally
        {
            if (!server.HasExited)
                server.Kill();
            server.WaitForExit();
        }
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, program);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>
    /// The run's output as the benchmark needs it: the round lines counted, and the last lines kept for
    /// a failure's message, in room made before the run.
    /// </summary>
    private sealed class RoundLines : TextWriter
    {
        private const string RoundStart = "round ";
        private readonly char[] _tail = new char[32 * 1024];
        private long _written;
        private int _atLineStart;

        public int Rounds { get; private set; }

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value)
        {
            _tail[_written++ % _tail.Length] = value;
            if (value == '\n')
            {
                _atLineStart = 0;
                return;
            }
            // Characters matched so far of a line's start against "round ", or -1 once it can't be one.
            if (_atLineStart < 0)
                return;
            if (value != RoundStart[_atLineStart])
            {
                _atLineStart = -1;
                return;
            }
            if (++_atLineStart == RoundStart.Length)
            {
                Rounds++;
                _atLineStart = -1;
            }
        }

        public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

        public override void Write(ReadOnlySpan<char> buffer)
        {
            foreach (var c in buffer)
                Write(c);
        }

        public override void Write(string? value) => Write(value.AsSpan());

        public override void WriteLine(string? value)
        {
            Write(value.AsSpan());
            Write(CoreNewLine);
        }

        public override void WriteLine(ReadOnlySpan<char> buffer)
        {
            Write(buffer);
            Write(CoreNewLine);
        }

        public override string ToString()
        {
            var length = (int)Math.Min(_written, _tail.Length);
            var start = (int)((_written - length) % _tail.Length);
            return string.Concat(_tail.AsSpan(start, Math.Min(length, _tail.Length - start)), _tail.AsSpan(0, length - Math.Min(length, _tail.Length - start)));
        }
    }
}
