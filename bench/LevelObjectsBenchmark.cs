using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// The level's pooled scenery: blocks of six worlds holding every kind of it (trees, moving islands,
/// platforms, bridges, boulders, boilers with their drops, lava monsters, cabs, chandeliers, balloons,
/// torchlights), switched off and on as the level chain does; the time to place one block's scenery
/// from the pool, and the time and bytes of a steady frame with all of it at work.
/// </summary>
public sealed class LevelObjectsBenchmark : IBenchmark
{
    private const int Frames = 1800;
    private const int Cycles = 200;

    private static readonly string[] Blocks =
    [
        "Summerland/Blocks/Meadow01", "Summerland/Blocks/Meadow04", "Volcano/Blocks/Block03", "Volcano/Blocks/Block07",
        "Downhill/Blocks/Block01", "Ghostland/Blocks/Block02", "NightBalloonsParade/Blocks/Block05", "Tropics/Blocks/Block05",
    ];

    public string Name => "level-objects";

    public IReadOnlyList<string> Figures => ["level-objects-place-us", "level-objects-frame-ms", "level-objects-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        GameRandom.Seed(3);
        var host = new HeadlessHost(new RuntimeOptions { Preferences = new MemoryPreferenceStore() });
        // The pool and the shared effects alone, so the figure is the scenery's and not the start page's.
        host.Runtime.Instantiate(host.Runtime.Assets.Load<SceneObject>("Level/LevelObjectsPool"));
        host.Runtime.Instantiate(host.Runtime.Assets.Load<SceneObject>("Effects/ParticlesManager"));
        host.Step();
        var blocks = new List<SceneObject>();
        for (var i = 0; i < Blocks.Length; i++)
            blocks.Add(host.Runtime.Instantiate(host.Runtime.Assets.Load<SceneObject>(Blocks[i]), new Vector3(200 + i * 80, 30, 0), Quaternion.Identity));

        // Every block off and on, as a block leaving the chain and coming back from the cache does.
        void Cycle()
        {
            foreach (var block in blocks)
                block.SetActive(false);
            host.Step();
            foreach (var block in blocks)
                block.SetActive(true);
            host.Step();
        }
        WarmUp.For(WarmUp.Default, Cycle);

        long placeTicks = 0;
        for (var c = 0; c < Cycles; c++)
        {
            foreach (var block in blocks)
                block.SetActive(false);
            host.Step();
            var start = Stopwatch.GetTimestamp();
            foreach (var block in blocks)
                block.SetActive(true);
            placeTicks += Stopwatch.GetTimestamp() - start;
            host.Step();
        }
        yield return ("level-objects-place-us", Stopwatch.GetElapsedTime(0, placeTicks).TotalMicroseconds / (Cycles * blocks.Count), "us");

        host.Run(600);
        // KORVANE_BENCH_ALLOCATIONS=1 also prints which types the steady frames allocate most (sampled).
        using var sampler = Environment.GetEnvironmentVariable("KORVANE_BENCH_ALLOCATIONS") is not null ? new AllocationSampler() : null;
        var watch = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Run(Frames);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        sampler?.Print(15);
        yield return ("level-objects-frame-ms", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        yield return ("level-objects-frame-bytes", (double)allocated / Frames, "B");
    }
}
