using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// The hero with the spells that work every frame: four fireflies circling it and the meteor cloud
/// following it, then a dragon storm cast again and again (its dragons fly each frame).
/// </summary>
public sealed class SpellsBenchmark : IBenchmark
{
    private const int Frames = 1200;
    private const int Casts = 40;
    private const int FramesPerCast = 30;

    public string Name => "spells";

    public IReadOnlyList<string> Figures => ["hero-frame-bytes", "spells-frame-ms", "spells-frame-bytes", "spell-cast-frame-ms", "spell-cast-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost();
        var floor = new SceneObject("Island") { Layer = (int)Layer.Ground };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(400f, 1f);
        var hero = host.Runtime.Instantiate(host.Runtime.Assets.Load<SceneObject>("Characters/knight")).GetComponent<CharacterController>()!;
        hero.Transform.Position = new Vector3(0f, 4f, 0f);
        GameController.PlayerCharacter = hero;
        host.Run(2);
        hero.Rigidbody!.GravityScale = 0f;
        hero.Rigidbody.Velocity = Vector2.Zero;
        // The bare hero first: the spells' figures are what they add to its frame.
        WarmUp.For(WarmUp.Default, () => host.Run(1));
        var bareWatch = Stopwatch.StartNew();
        var bareBytes = GC.GetAllocatedBytesForCurrentThread();
        host.Run(Frames);
        bareWatch.Stop();
        bareBytes = GC.GetAllocatedBytesForCurrentThread() - bareBytes;
        yield return ("hero-frame-bytes", (double)bareBytes / Frames, "B");

        GameData.Tower.SetSpellLevel(SpellType.Firefly, 3);
        GameData.Tower.SetSpellLevel(SpellType.Meteor, 1);
        GameData.Tower.SelectedSpellType.Value = SpellType.Firefly;
        hero.ActivateSpell(SpellsData.GetElementBySpellType(SpellType.Meteor)!);

        WarmUp.For(WarmUp.Default, () => host.Run(1));
        var watch = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Run(Frames);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        yield return ("spells-frame-ms", (watch.Elapsed.TotalMilliseconds - bareWatch.Elapsed.TotalMilliseconds) / Frames, "ms");
        yield return ("spells-frame-bytes", (double)(allocated - bareBytes) / Frames, "B");

        // Dragons come from the pool: the first casts fill it with as many as a steady storm keeps in
        // flight, so those casts are the warm-up and the figure is a steady cast's.
        hero.ActivateSpell(SpellsData.GetElementBySpellType(SpellType.DragonStorm)!);
        var storm = hero.SceneObject.GetComponentInChildren<DragonStormSpell>()!;
        for (var i = 0; i < Casts; i++)
        {
            storm.Activate();
            host.Run(FramesPerCast);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (var i = 0; i < Casts; i++)
        {
            storm.Activate();
            host.Run(FramesPerCast);
        }
        watch.Stop();
        var castAllocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        yield return ("spell-cast-frame-ms", watch.Elapsed.TotalMilliseconds / (Casts * FramesPerCast), "ms");
        yield return ("spell-cast-frame-bytes", (double)castAllocated / (Casts * FramesPerCast), "B");
    }
}
