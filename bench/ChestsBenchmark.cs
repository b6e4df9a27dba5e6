/*
 * Times a row of pooled chests on one floor and reports the mean milliseconds and bytes of a
 * frame. Run loads the templates, places the chests in turn, warms the world up and then measures
 * one unbroken stretch of frames.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.Level.Chests;

namespace Korvane.Bench;

/// <summary>
/// Forty chests of every kind on one long island, as blocks hold them: the frame cost of hopping gift
/// chests, resting weapon and locked chests and the parachutes drifting down.
/// </summary>
public sealed class ChestsBenchmark : IBenchmark
{
    private const int Chests = 40;
    private const int Frames = 1200;
    private const float Spacing = 9f;

    private static readonly string[] Templates = ["Chests/GiftChest", "Chests/WeaponChest", "Chests/Locked/RareChest", "Chests/ParachuteGiftChest"];

    public string Name => "chests";

    public IReadOnlyList<string> Figures => ["chests-frame-ms", "chests-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost();
        var floor = new SceneObject("Island") { Layer = (int)Layer.Ground };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(400f, 1f);
        // A path whose object has no Chest gives a null here, which fails when a chest is made
        // from it.
        var templates = Templates.Select(p => host.Runtime.Assets.Load<SceneObject>(p).GetComponent<Chest>()!).ToArray();
        for (var i = 0; i < Chests; i++)
        {
            // Parachute chests start 400 units up so that they have a long way to drift; the
            // others start just above the floor.
            var y = templates[i % templates.Length] is ParachuteGiftChest ? 400f : 0.05f;
            // Ten of each template, from x = -180 to 171, inside the floor's edges at -200 and
            // 200.
            EntitiesPool.GetInstance(templates[i % templates.Length], new Vector3(i * Spacing - 180f, y, 0f), Quaternion.Identity, true);
        }

        WarmUp.For(WarmUp.Default, () => host.Run(1));
        var watch = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Run(Frames);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        yield return ("chests-frame-ms", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        yield return ("chests-frame-bytes", (double)allocated / Frames, "B");
    }
}
