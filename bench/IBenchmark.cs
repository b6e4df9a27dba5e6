namespace Korvane.Bench;

/// <summary>A benchmark that prints one or more figures.</summary>
public interface IBenchmark
{
    string Name { get; }

    /// <summary>Names of the figures it prints (so "-- figure" selects it too).</summary>
    IReadOnlyList<string> Figures { get; }

    IEnumerable<(string Name, double Value, string Unit)> Run();
}
