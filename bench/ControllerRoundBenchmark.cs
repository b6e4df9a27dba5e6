using System.Diagnostics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench;

/// <summary>
/// The main scene alone, opened straight with a player past the first-run level, in memory and with
/// no server, played by the automatic player: the round's own cost without the start path's, measured
/// as <see cref="RoundBenchmark"/> is.
/// </summary>
public sealed class ControllerRoundBenchmark : IBenchmark
{
    private const int Seed = 7;

    public string Name => "controller-round";

    public IReadOnlyList<string> Figures => RoundStretch.FiguresOf(Name);

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        GameRandom.Seed(Seed);
        var host = new HeadlessHost(new RuntimeOptions { Preferences = new MemoryPreferenceStore() });
        GameData.Tutorial.IsInitialTutorialComplete = true;
        host.Runtime.Scenes.Load("main_optim");
        host.Script = new AutoPlayer(host.Runtime.ScreenSize);
        // The round's own first frames are the warm-up, for at least the usual warm-up time.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < RoundStretch.FirstFrame || warm.Elapsed < WarmUp.Default; i++)
            host.Step();
        var stretch = new RoundStretch(Name);
        stretch.BeginNow(host);
        for (var i = RoundStretch.FirstFrame; i < RoundStretch.LastFrame; i++)
            stretch.Step(host);
        host.Runtime.Shutdown();
        return stretch.Figures();
    }
}
