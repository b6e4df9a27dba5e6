using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.Units;
using Korvane.Units.Monsters;

namespace Korvane.Bench;

/// <summary>
/// One spell's first use in a process and its later uses, with monsters in reach that take its hits
/// and never die: the bytes of a use's frames (until what it made is gone) and its worst frame.
/// A castable kind's use is a cast; the meteors' is a shot; the fireflies', a lap round the hero.
/// Each kind runs in a process of its own, so its first use is the process's first.
/// </summary>
public abstract class SpellUsesBenchmark(SpellType kind, string prefix) : IBenchmark
{
    // Long enough for the longest-lived part of a use: a dragon's flight and its portal, a hammer's fall and fade.
    private const int FramesPerUse = 420;
    private const int LaterUses = 4;
    private const int Resets = 4;
    private static readonly Vector3 HeroAt = new(0f, 3f, 0f);

    protected SpellType Kind => kind;

    // Ahead (bolts, breath, dragons) and on the ground further ahead (hammers); none beside the hero, where a dive would kill it.
    protected virtual Vector2[] Targets => [new(3f, 3f), new(6f, 3f), new(8f, 0.8f), new(13f, 0.8f)];

    protected string Prefix => prefix;

    public string Name => $"spell-uses-{Prefix}";

    public IReadOnlyList<string> Figures =>
        [$"{Prefix}-take-bytes", $"{Prefix}-first-use-bytes", $"{Prefix}-first-use-worst-frame-ms", $"{Prefix}-later-use-bytes", $"{Prefix}-later-use-worst-frame-ms", $"{Prefix}-next-round-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        // The headless stand-in remembers every native call, and every hit asks for a vibration.
        var host = new HeadlessHost(new RuntimeOptions { Native = new QuietNative() });
        var floor = new SceneObject("Island") { Layer = (int)Layer.Ground };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(400f, 1f);
        var hero = host.Runtime.Instantiate(host.Runtime.Assets.Load<SceneObject>("Characters/knight")).GetComponent<CharacterController>()!;
        GameController.PlayerCharacter = hero;
        Hold(hero);
        var ork = host.Runtime.Assets.Load<SceneObject>("Monsters/Ork").GetComponent<JumpingMonster>()!;
        var health = DataFields.Find(typeof(HealthComponent), "_maxHealthAmount")!;
        health.SetValue(ork.GetComponent<HealthComponent>()!, 1e9f);
        var monsters = new List<JumpingMonster>();
        foreach (var at in Targets)
        {
            var monster = EntitiesPool.GetInstance(ork, new Vector3(at, 0f), Quaternion.Identity, true);
            monsters.Add(monster);
            var body = monster.GetComponent<Body>()!;
            body.GravityScale = 0f;
            body.Velocity = Vector2.Zero;
        }
        host.Run(2);
        // The game's settings (a spell's hit reads them) and what a monster's first hit loads, as a round's
        // start and first hits have: a spell's first use is its own.
        _ = GameSettings.PowerSpellDamageMultiplier;
        foreach (var monster in monsters)
            monster.ReceiveDamage(hero.SceneObject, WeaponType.Spell, 1f);
        // The bare hero and monsters first, warmed: a use's figures are what it adds to their frames.
        WarmUp.For(WarmUp.Default, () => host.Run(1));
        var bare = Measure(host, () => { });

        GameData.Tower.SetSpellLevel(Kind, 1);
        GameData.Tower.SelectedSpellType.Value = Kind;
        // Taken as a round's start takes it, and its first frames (what it makes at its start).
        var taken = Measure(host, () => hero.UpdateActiveSpell(Kind), frames: 2);
        yield return ($"{Prefix}-take-bytes", taken.Bytes, "B");
        // KORVANE_BENCH_ALLOCATIONS=1 also names the types the first use allocates most (sampled).
        var sampler = Environment.GetEnvironmentVariable("KORVANE_BENCH_ALLOCATIONS") is not null ? new AllocationSampler() : null;
        var first = Measure(host, () => Use(hero));
        sampler?.Dispose();
        sampler?.Print(10);
        yield return ($"{Prefix}-first-use-bytes", first.Bytes - bare.Bytes, "B");
        yield return ($"{Prefix}-first-use-worst-frame-ms", first.WorstMs, "ms");

        WarmUp.For(WarmUp.Default, _ => Measure(host, () => Use(hero)));
        var bytes = 0.0;
        var worst = 0.0;
        for (var i = 0; i < LaterUses; i++)
        {
            var later = Measure(host, () => Use(hero));
            bytes += later.Bytes - bare.Bytes;
            worst = Math.Max(worst, later.WorstMs);
        }
        yield return ($"{Prefix}-later-use-bytes", bytes / LaterUses, "B");
        yield return ($"{Prefix}-later-use-worst-frame-ms", worst, "ms");

        // The kept hero's round reset and its first frames, which bring the spell back (kept, or made
        // again), after a use: the first resets are the warm-up.
        var rounds = 0.0;
        for (var i = 0; i < Resets * 2; i++)
        {
            Measure(host, () => Use(hero));
            var next = Measure(host, () => hero.ResetTo(HeroAt), frames: 2);
            if (i >= Resets)
                rounds += next.Bytes;
        }
        yield return ($"{Prefix}-next-round-bytes", rounds / Resets, "B");
    }

    /// <summary>Starts one use; the frames after it are the use's.</summary>
    protected virtual void Use(CharacterController hero)
    {
        Hold(hero);
        if (hero.ActiveSpell is not { } spell)
            throw new InvalidOperationException($"the hero carries no castable {Kind}");
        spell.Energy.Value = spell.EnergyCapacity;
        spell.IsReady = true;
        hero.UseScroll();
    }

    // Still in the air where every use starts: a dive comes down from there, a breath's jump goes up.
    protected static void Hold(CharacterController hero)
    {
        hero.Transform.Position = HeroAt;
        hero.Rigidbody!.GravityScale = 0f;
        hero.Rigidbody.Velocity = Vector2.Zero;
        // At rest, as after the dashes and landings of play: a dive's fall speed adds up from there.
        DashSpeed.SetValue(hero, Zero);
    }

    private static readonly object Zero = 0f;

    private static readonly System.Reflection.FieldInfo DashSpeed =
        typeof(CharacterController).GetField("_dashSpeed", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;

    private static readonly Stopwatch FrameWatch = new();

    private static (double Bytes, double WorstMs) Measure(HeadlessHost host, Action use, int frames = FramesPerUse)
    {
        var worst = 0.0;
        var frame = FrameWatch;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        frame.Restart();
        use();
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            worst = Math.Max(worst, frame.Elapsed.TotalMilliseconds);
            frame.Restart();
        }
        return (GC.GetAllocatedBytesForCurrentThread() - bytes, worst);
    }
}

/// <summary>A spell the runs carry, kept over a reset: the yardstick of the others.</summary>
public sealed class MagicSwordUsesBenchmark() : SpellUsesBenchmark(SpellType.MagicSword, "magic-sword");
public sealed class DiveUsesBenchmark() : SpellUsesBenchmark(SpellType.Dive, "dive");
public sealed class DragonStormUsesBenchmark() : SpellUsesBenchmark(SpellType.DragonStorm, "dragon-storm");
public sealed class GreatHammerUsesBenchmark() : SpellUsesBenchmark(SpellType.GreatHammer, "great-hammer");
public sealed class MjolnirUsesBenchmark() : SpellUsesBenchmark(SpellType.Mjolnir, "mjolnir");
public sealed class DragonBreathUsesBenchmark() : SpellUsesBenchmark(SpellType.DragonBreath, "dragon-breath");

/// <summary>A shot of the meteors: the thrower's, as at a dash end.</summary>
public sealed class MeteorUsesBenchmark() : SpellUsesBenchmark(SpellType.Meteor, "meteor")
{
    private ArmageddonProjectileThrower? _thrower;

    protected override void Use(CharacterController hero)
    {
        Hold(hero);
        (_thrower ??= hero.SceneObject.GetComponentInChildren<ArmageddonProjectileThrower>()!).Shoot();
    }
}

/// <summary>The fireflies circle all the time: a use is the lap its frames last, stinging the monster beside the hero.</summary>
public sealed class FireflyUsesBenchmark() : SpellUsesBenchmark(SpellType.Firefly, "firefly")
{
    // One on the fireflies' circle.
    protected override Vector2[] Targets => [new(1.3f, 3.5f), .. base.Targets];

    protected override void Use(CharacterController hero) => Hold(hero);
}
