using System.Reflection;
using Korvane.Bench;

// Runs every benchmark (or the one named after "--"), printing "name: value unit" per figure.
var only = args.Length > 0 ? args[^1] : null;
var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();
var chosen = only is null ? benchmarks : benchmarks.Where(b => b.Name == only || b.Figures.Contains(only)).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"no benchmark named '{only}'; known: {string.Join(", ", benchmarks.SelectMany(b => b.Figures))}");
    return 2;
}
foreach (var benchmark in chosen)
    foreach (var (name, value, unit) in benchmark.Run())
        Console.WriteLine(FormattableString.Invariant($"{name}: {value:0.###} {unit}"));
return 0;
