using System.Diagnostics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// The characters page's look through the heroes on the main scene: each hero of the list previewed in
/// turn on the stand, as a tile does. The figures are a preview's call and the frames after it, on the
/// third pass through the list (the first two make what a first preview makes once).
/// </summary>
public sealed class HeroPreviewsBenchmark : IBenchmark
{
    private const int Passes = 3;
    private const int FramesAfter = 3;
    private const int FramesBetween = 5;
    private const int StartFrames = 600;

    public string Name => "hero-previews";

    public IReadOnlyList<string> Figures => ["hero-preview-bytes", "hero-preview-call-bytes", "hero-preview-most-bytes", "hero-preview-call-us"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        GameRandom.Seed(7);
        var host = new HeadlessHost(new RuntimeOptions { Preferences = new MemoryPreferenceStore() });
        GameData.Tutorial.IsInitialTutorialComplete = true;
        GameSettings.GameSessionsAmount = 5;
        // A player who has met the next follower: no introduction opens over the start page.
        GameData.Common.NextIntroTime = UnbiasedTime.UtcNow.AddDays(1);
        host.Runtime.Scenes.Load("main_optim");
        // The main scene's start copies blocks and the kinds they can draw ahead over its first ~450
        // frames: past them, the passes see only what previews make.
        host.Run(StartFrames);
        var controller = GameController.Instance;
        var heroes = GameSettings.CharactersList;
        long bytes = 0, callBytes = 0, most = 0, ticks = 0;
        var mostId = "";
        for (var pass = 0; pass < Passes; pass++)
        {
            var measured = pass == Passes - 1;
            foreach (var hero in heroes)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                controller.SetCharacter(hero.Id, false);
                var took = Stopwatch.GetTimestamp() - start;
                var call = GC.GetAllocatedBytesForCurrentThread() - before;
                host.Run(FramesAfter);
                var all = GC.GetAllocatedBytesForCurrentThread() - before;
                host.Run(FramesBetween);
                if (!measured)
                    continue;
                bytes += all;
                callBytes += call;
                ticks += took;
                if (all > most)
                    (most, mostId) = (all, hero.Id);
            }
        }
        host.Runtime.Shutdown();
        var count = heroes.Count;
        yield return ("hero-preview-bytes", (double)bytes / count, $"B (the call and {FramesAfter} frames, {count} heroes)");
        yield return ("hero-preview-call-bytes", (double)callBytes / count, "B");
        yield return ("hero-preview-most-bytes", most, $"B ({mostId})");
        yield return ("hero-preview-call-us", (double)ticks / count / Stopwatch.Frequency * 1e6, "us");
    }
}
