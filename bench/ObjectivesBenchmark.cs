/*
 * Sets up quest and tournament data, adds both managers and raises the round-start event by hand,
 * so a round counts without being played. A local step then raises the score and runs one frame;
 * the same step serves the warm-up and the measured loop. Time and bytes therefore cover the score
 * change and the whole host frame, not the managers alone.
 */
using System.Diagnostics;
using Korvane.Engine;
using Korvane.Objectives.Quests;
using Korvane.Objectives.Tournaments;
using ServerSharedCode.Tournaments;

namespace Korvane.Bench;

/// <summary>
/// Three quests and a tournament counting a run: every frame the round gains a point, which the
/// distance handlers turn into achievements, while both managers tick.
/// </summary>
public sealed class ObjectivesBenchmark : IBenchmark
{
    private const int Frames = 1200;

    public string Name => "objectives";

    public IReadOnlyList<string> Figures => ["objectives-frame-ms", "objectives-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost();
        GameSettings.GameSessionsAmount = 10;
        GameData.SetWorldHighscore(WorldName.Summerland, 1);
        GameData.Tutorial.IsQuestsTutorialComplete = true;
        // Quests that never complete within the run, so every frame counts.
        for (var i = 0; i < 3; i++)
        {
            GameData.Quests.Data[i].Id = 0;
            GameData.Quests.Data[i].ProgressCounter = 0;
        }
#pragma warning disable RS0030
        var finish = DateTime.UtcNow.AddDays(1);
#pragma warning restore RS0030
        GameData.Tournaments.Current = new TournamentPlayerData(1, 0, finish, [0, 10, 30, 60], [], -1, 0, 0, false);
        new SceneObject("Quests").AddComponent<QuestsManager>();
        new SceneObject("Tournaments").AddComponent<TournamentManager>();
        GameController.isGameStarted = true;
        // The subscriber list is a private static field, so it is reached by name. If that name
        // changes, GetField returns null and the run stops here instead of measuring a round that
        // never started.
        var started = typeof(GameController).GetField("RoundStartedSubscribers", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)
            ?? throw new InvalidOperationException("GameController keeps no round-start subscribers");
        ((Subscribers)started.GetValue(null)!).Invoke();

        // Lives outside the step so the score keeps climbing from warm-up into measurement: after
        // 500 warm-up steps the first measured frame sets 501. Restarting it would make the score
        // fall between frames.
        var score = 0;
        void Step()
        {
            GameController.RoundScore.Value = ++score;
            host.Step();
        }

        WarmUp.For(WarmUp.Default, Step);
        var watch = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
            Step();
        watch.Stop();
        // Read before the first yield, so the caller's own allocations stay out of the difference.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        yield return ("objectives-frame-ms", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        yield return ("objectives-frame-bytes", (double)allocated / Frames, "B");
    }
}
