/*
 * Times three foundation paths in turn, yielding each figure as the caller asks for it. The sum
 * built by the arithmetic loop becomes the record that both read loops fetch, so those sections
 * must keep their order. Only the last section steps the host, while it schedules delayed calls
 * through one shared handle.
 */
using System.Diagnostics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>Costs of the foundation's hot paths: masked arithmetic, protected record reads, delayed calls.</summary>
public sealed class FoundationBenchmark : IBenchmark
{
    private const int Operations = 200_000;
    private const int Calls = 20_000;

    public string Name => "foundation";

    public IReadOnlyList<string> Figures =>
        ["secure-int-ns", "secure-int-bytes", "record-read-us", "record-cached-read-ns", "delayed-call-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost();

        SecureInt32 sum = 0, one = 1;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Operations; i++)
            sum = sum + one;
        watch.Stop();
        yield return ("secure-int-ns", watch.Elapsed.TotalNanoseconds / Operations, "ns");
        yield return ("secure-int-bytes", (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / Operations, "B");

        // Stores 200,000, one for each addition, so the key is set before either read loop runs.
        GameData.Storage.Set("BenchCoins", (int)sum);
        watch.Restart();
        for (var i = 0; i < Calls; i++)
            GameData.Storage.GetInt("BenchCoins", 0, useCachedValue: false);
        watch.Stop();
        yield return ("record-read-us", watch.Elapsed.TotalMicroseconds / Calls, "us");

        watch.Restart();
        for (var i = 0; i < Operations; i++)
            GameData.Storage.GetInt("BenchCoins", 0, useCachedValue: true);
        watch.Stop();
        yield return ("record-cached-read-ns", watch.Elapsed.TotalNanoseconds / Operations, "ns");

        Action action = static () => { };
        var handle = default(DelayedCallHandle);
        // One call and one step before the baseline keep their first-use allocations out of the
        // figure.
        DelayedCalls.AfterSeconds(ref handle, 0.01f, action);
        host.Step();
        bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Calls; i++)
        {
            DelayedCalls.AfterSeconds(ref handle, 0.01f, action);
            // Steps at i = 0, 100 and so on to 19,900, so the bytes of 200 frames are spread over
            // the 20,000 calls.
            if (i % 100 == 0)
                host.Step();
        }
        yield return ("delayed-call-bytes", (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / Calls, "B");
    }
}
