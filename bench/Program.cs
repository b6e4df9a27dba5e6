using System.Diagnostics;
using Korvane.Bench;

// Runs every benchmark (or the one named after "--"), printing "name: value unit" per figure. Each
// benchmark runs in a process of its own, so no benchmark's statics, JIT state or heap colour another's.
var only = args.Length > 0 ? args[^1] : null;
var inProcess = args.Contains(Isolated.InProcessFlag);
var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();
if (only == Isolated.InProcessFlag)
    only = null;
var chosen = only is null ? benchmarks : benchmarks.Where(b => b.Name == only || b.Figures.Contains(only)).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"no benchmark named '{only}'; known: {string.Join(", ", benchmarks.SelectMany(b => b.Figures))}");
    return 2;
}
if (inProcess)
{
    foreach (var benchmark in chosen)
        foreach (var (name, value, unit) in benchmark.Run())
            Console.WriteLine(FormattableString.Invariant($"{name}: {value:0.###} {unit}"));
    return 0;
}
var failed = 0;
foreach (var benchmark in chosen)
    if (Isolated.Run(benchmark.Name) != 0)
        failed++;
return failed == 0 ? 0 : 1;
