using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Bench;

/// <summary>
/// Forty jumping monsters of every template on one long island, spread as in the level blocks: the cost of a frame of their jump
/// cycle and contacts, and of a death and the pool's reset that brings the monster back.
/// </summary>
public sealed class MonstersBenchmark : IBenchmark
{
    private const int Monsters = 40;
    private const int Frames = 1200;
    private const int Lives = 400;

    // About as far apart as the spawn points of a level block, so combat zones do not overlap.
    private const float Spacing = 9f;

    internal static readonly string[] Templates = ["Monsters/Ork", "Monsters/OrkFighter", "Monsters/OrkBig", "Monsters/StomperTroll"];

    public string Name => "monsters";

    public IReadOnlyList<string> Figures => ["monsters-frame-ms", "monsters-frame-bytes", "monster-life-us", "monster-life-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost();
        var floor = new SceneObject("Island") { Layer = (int)Layer.Ground };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(400f, 1f);
        var templates = Templates.Select(p => host.Runtime.Assets.Load<SceneObject>(p).GetComponent<JumpingMonster>()!).ToArray();
        var monsters = new List<JumpingMonster>();
        for (var i = 0; i < Monsters; i++)
            monsters.Add(EntitiesPool.GetInstance(templates[i % templates.Length], new Vector3(i * Spacing - 180f, 0.5f, 0f), Quaternion.Identity, true));

        WarmUp.For(WarmUp.Default, () => host.Run(1));
        var watch = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Run(Frames);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        yield return ("monsters-frame-ms", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        yield return ("monsters-frame-bytes", (double)allocated / Frames, "B");

        // Each life: killed, a few frames of its corpse, back to the pool and out again. The first
        // deaths are the warm-up: they also bring up what a death first needs (the round's controller).
        var life = 0;
        void Life()
        {
            var index = life++ % monsters.Count;
            var monster = monsters[index];
            monster.Kill(null, DeathType.Undefined);
            host.Run(2);
            EntitiesPool.ReleaseInstance(monster);
            monsters[index] = EntitiesPool.GetInstance(templates[index % templates.Length], new Vector3(index * Spacing - 180f, 0.5f, 0f), Quaternion.Identity, true);
        }
        for (var i = 0; i < Monsters; i++)
            Life();
        WarmUp.For(WarmUp.Default, Life);
        bytes = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (var i = 0; i < Lives; i++)
            Life();
        watch.Stop();
        var lifeAllocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        yield return ("monster-life-us", watch.Elapsed.TotalMicroseconds / Lives, "us");
        yield return ("monster-life-bytes", (double)lifeAllocated / Lives, "B");
    }
}
