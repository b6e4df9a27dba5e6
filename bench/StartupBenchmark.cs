using System.Diagnostics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// From this process's start to the end of the first whole frame of the main scene, headless, through the launcher
/// on a fresh data folder, as the game starts; and the longest frame on the way. Only honest as the
/// first thing a process does, which the bench's one-process-per-benchmark run gives it.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    // Frames of the launcher are short while the main scene is built ahead: a time bounds the wait.
    private static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(30);

    public string Name => "startup";
    public IReadOnlyList<string> Figures => ["start-to-playable-ms", "start-worst-frame-ms"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var folder = Path.Combine(Path.GetTempPath(), "korvane-bench-start-" + Guid.NewGuid().ToString("N"));
        double playableMs = -1, worstMs = 0;
        try
        {
            // As the game starts: the per-frame code compiles on a worker, and what it needs first is
            // read on workers while the store opens.
            _ = PerFrameCode.CompileAhead(Korvane.Game.PerFrameTypes.All);
            var assets = Korvane.Desktop.DesktopApp.ReadStartAhead(new Korvane.Desktop.DesktopOptions { DataFolder = folder });
            using (var store = SqlitePreferenceStore.Open(folder))
            {
                var host = new HeadlessHost(new RuntimeOptions { Preferences = store, Assets = assets });
                // As in the window: the launcher's frames go on while the main scene is built ahead.
                host.Runtime.Scenes.BuildsAhead = true;
                Korvane.Desktop.DesktopApp.Start(host.Runtime, new Korvane.Desktop.DesktopOptions { DataFolder = folder });
                var waiting = Stopwatch.StartNew();
                var mainStarted = false;
                while (waiting.Elapsed < GiveUpAfter)
                {
                    var frameStart = Stopwatch.GetTimestamp();
                    host.Step();
                    worstMs = Math.Max(worstMs, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
                    // The player presses start as soon as the launcher shows its button.
                    if (host.Runtime.FindFirst<Korvane.GameLauncher>() is { MainSceneLoad: null } launcher)
                        launcher.ClickStartBtn();
                    // Playable once a whole frame of the main scene has run: its first-frame hooks
                    // and its first update, which may follow the frame that made it.
                    if (host.Runtime.Scenes.ActiveScene.Name != Korvane.GameLauncher.MainSceneName)
                        continue;
                    if (!mainStarted)
                    {
                        mainStarted = true;
                        continue;
                    }
                    playableMs = (DateTime.UtcNow - started).TotalMilliseconds;
                    break;
                }
                host.Runtime.Shutdown();
            }
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        yield return ("start-to-playable-ms", playableMs, playableMs < 0 ? "ms (the main scene never opened)" : "ms");
        yield return ("start-worst-frame-ms", worstMs, "ms");
    }
}
