using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Bench;

/// <summary>
/// The monsters with frame hooks of their own, beside the jumping ones: ghosts floating over the island,
/// mountain orks sledding and hopping, witch doctors raising skeletons as they land, bosses, and birds in flight.
/// </summary>
public sealed class CreaturesBenchmark : IBenchmark
{
    private const int Each = 8;
    private const int Frames = 1200;
    private const float Spacing = 10f;
    private const int Seed = 1;
    private const int CrowdFormed = 1500;

    public string Name => "creatures";

    public IReadOnlyList<string> Figures => ["creatures-frame-ms", "creatures-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        // Seeded: the monsters' draws (jumps, skeletons raised) decide how many touch at once, and each
        // new high of touching pairs makes a pair; unseeded, every run played and counted another game.
        GameRandom.Seed(Seed);
        var host = new HeadlessHost();
        var floor = new SceneObject("Island") { Layer = (int)Layer.Ground };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(800f, 1f);
        var x = -380f;
        foreach (var path in (string[])["Monsters/Ghost", "Monsters/MountainOrk", "Monsters/WitchDoctor", "Monsters/Bosses/OrkKing", "Monsters/Bosses/BoneKing"])
        {
            var template = host.Runtime.Assets.Load<SceneObject>(path).GetComponent<Monster>()!;
            for (var i = 0; i < Each; i++, x += Spacing)
                EntitiesPool.GetInstance(template, new Vector3(x, 0.5f, 0f), Quaternion.Identity, true);
        }
        var bird = host.Runtime.Assets.Load<SceneObject>("Creatures/Bird");
        for (var i = 0; i < Each; i++, x += Spacing)
        {
            var copy = host.Runtime.Instantiate(bird);
            copy.Transform.Position = new Vector3(x, 1f, 0f);
            copy.GetComponentInChildren<BirdScript>()!.isTriggered = true;
        }

        // The seeded crowd makes its last first-time things (skeletons raised, new most-at-once pairs) by
        // frame ~850: a warm-up of the time alone ends before that on a busy machine, and counted them.
        for (var warmed = WarmUp.For(WarmUp.Default, _ => host.Run(1)); warmed < CrowdFormed; warmed++)
            host.Run(1);
        var watch = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Run(Frames);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        yield return ("creatures-frame-ms", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        yield return ("creatures-frame-bytes", (double)allocated / Frames, "B");
    }
}
