namespace Korvane.Bench;

/// <summary>
/// The round as a player plays it: through the launcher on a fresh data folder, with the SQLite store
/// and the embedded game server, the automatic player from the first-run level on, as --autoplay
/// runs it; frames 1,201 to 36,000 measured (see <see cref="RoundStretch"/>).
/// </summary>
public sealed class RoundBenchmark : IBenchmark
{
    private const int Seed = 7;

    public string Name => "round";

    public IReadOnlyList<string> Figures => RoundStretch.FiguresOf("round");

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var stretch = new RoundStretch("round");
        RealRun.Play(RoundStretch.LastFrame, Seed, stretch.Step);
        return stretch.Figures();
    }
}
