/*
 * Times boilers, their drops and lava monsters by stepping the round frame by frame. PlaceBoiler
 * builds a boiler with a chosen rhythm, and DropGaps turns its drop counter into frame distances
 * that are compared with an expected pattern. The drop test follows single drops through
 * LevelObjectsPool, including one taken again before its old lifetime has run out. The monster
 * test watches height, splash and body state over one leap and then after release.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;

namespace Korvane.Game.Tests.Scenery;

/// <summary>Boilers' bursts and rests, their drops' lifetime, and lava monsters' leaps.</summary>
public sealed class LavaTests : IDisposable
{
    private readonly RoundHost _round = new();

    public void Dispose() => _round.Dispose();

    /// <summary>
    /// The rhythm is written into the record before the owner is switched on, since the boiler is
    /// made from it then. The default lifetime of 10 s outlasts the 9 s that the rhythm test
    /// measures.
    /// </summary>
    private Boiler PlaceBoiler(float period, int dropsToPause, float pause, float lifetime = 10f)
    {
        var spawner = SceneryFixture.Spawner<BoilersSpawner>(new Vector3(300, 40, 0), out var owner);
        SceneryFixture.SetField(spawner, "_template", SceneryFixture.Template<Boiler>(_round.Runtime, "Scenery/Boiler"));
        SceneryFixture.SetField(spawner, "_data", new List<BoilerData>
        {
            SceneryFixture.Record<BoilerData>(Vector3.Zero, ("_dropPeriod", period), ("_dropsToPause", dropsToPause), ("_pauseDuration", pause), ("_dropLifetime", lifetime)),
        });
        owner.SetActive(true);
        return spawner.Instances[0];
    }

    /// <summary>The frames between one drop and the next.</summary>
    private List<int> DropGaps(Boiler boiler, float seconds)
    {
        var gaps = new List<int>();
        // Minus one means no drop yet: the first drop only sets the starting point, so n drops
        // give n - 1 gaps.
        var last = -1;
        var count = boiler.DropsCounter;
        for (var f = 0; f < seconds * 60; f++)
        {
            _round.Step();
            if (boiler.DropsCounter == count)
                continue;
            count = boiler.DropsCounter;
            if (last >= 0)
                gaps.Add(f - last);
            last = f;
        }
        return gaps;
    }

    // Each gap is its time in whole frames, plus the frame that drops: 0.25 s is 16 frames, 2 s 121.
    public static TheoryData<int, char[]> Rhythms => new()
    {
        { 3, ['p', 'p', 'r', 'p', 'p', 'r'] },
        // Every drop ends a burst: a full period between drops.
        { 1, ['r', 'r', 'r'] },
        // Never a burst's end: one pause between drops, forever.
        { 0, ['p', 'p', 'p', 'p', 'p', 'p', 'p'] },
    };

    [Theory]
    [MemberData(nameof(Rhythms))]
    public void A_boiler_drops_in_bursts_and_rests_on_the_fixed_clock(int dropsToPause, char[] expected)
    {
        // Nine seconds are 540 frames. Two bursts of three take 2 x (16 + 16 + 121) = 306 of them,
        // so the expected pattern fits with room to spare.
        var boiler = PlaceBoiler(2f, dropsToPause, 0.25f);
        var gaps = DropGaps(boiler, 9f);
        // One frame either way is allowed: 15 to 17 is a pause, 120 to 122 a full period, and
        // another length becomes '?' and fails. Take ignores gaps beyond the pattern, while too
        // few gaps still fail.
        var kinds = gaps.Select(g => g is >= 15 and <= 17 ? 'p' : g is >= 120 and <= 122 ? 'r' : '?').Take(expected.Length);
        Assert.Equal(expected, kinds);
    }

    [Fact]
    public void Drops_go_back_after_their_lifetime_but_never_a_drop_handed_out_again()
    {
        // One drop every 1.5 s, each out for 1 s: no drop is reused before the next one falls.
        var boiler = PlaceBoiler(1.5f, 1, 0.5f, lifetime: 1f);
        var template = SceneryFixture.Template<LavaDrop>(_round.Runtime, "Scenery/LavaDrop");
        // The drop is looked at after 1.6, 2.2 and 2.7 s of running: just fallen, still within its
        // second, and past it.
        _round.RunSeconds(1.6f);
        var first = boiler.GetComponentInChildren<LavaDrop>()!;
        Assert.Same(boiler.Transform, first.Transform.Parent);
        _round.RunSeconds(0.6f);
        Assert.True(first.SceneObject.ActiveSelf);
        _round.RunSeconds(0.5f);
        Assert.False(first.SceneObject.ActiveSelf);

        // Given back early and taken again elsewhere: the old trip's lifetime is no longer its own.
        _round.RunSeconds(0.5f);
        var second = boiler.GetComponentInChildren<LavaDrop>()!;
        LevelObjectsPool.ReleaseInstance(second);
        // The pool hands back the drop just released, which the Same check confirms; only then
        // does the 1.2 s run test an old timer against a reused drop.
        var again = (LavaDrop)LevelObjectsPool.GetInstance(template, activateInstance: true);
        Assert.Same(second, again);
        _round.RunSeconds(1.2f);
        Assert.True(again.SceneObject.ActiveSelf);

        _round.RunSeconds(0.3f);
        // A boiler leaving play takes no drops along.
        Assert.NotNull(boiler.GetComponentInChildren<LavaDrop>());
        boiler.SceneObject.SetActive(false);
        // Inactive ones are included because a drop left under a switched-off boiler would be
        // inactive too, and a plain search would miss it.
        Assert.Null(boiler.GetComponentInChildren<LavaDrop>(includeInactive: true));
        Assert.Empty(_round.Errors);
    }

    [Fact]
    public void A_lava_monster_splashes_only_on_its_way_down_and_a_released_one_never_leaps_again()
    {
        var lava = new SceneObject("Lava") { Layer = (int)Layer.FallTrigger };
        lava.Transform.Position = new Vector3(300, 40, 0);
        var surface = lava.AddComponent<BoxCollider>();
        surface.IsTrigger = true;
        // The surface reaches from 39.75 to 40.25 and the monster starts at 38.5, so one leap
        // crosses it twice, up and down, and just one splash may come of it.
        surface.Size = new Vector2(4, 0.5f);
        var spawner = SceneryFixture.Spawner<LavaMonstersSpawner>(new Vector3(300, 38.5f, 0), out var owner);
        SceneryFixture.SetField(spawner, "_template", SceneryFixture.Template<LavaMonster>(_round.Runtime, "Scenery/LavaMonster"));
        SceneryFixture.SetField(spawner, "_data", new List<LavaMonsterData> { SceneryFixture.Record<LavaMonsterData>(Vector3.Zero, ("_initialDelay", 0.5f)) });
        owner.SetActive(true);
        var monster = spawner.Instances[0];
        var splash = monster.Transform.Find("Splash")!.GetComponent<ParticleSystem>()!;
        var body = monster.SceneObject.GetComponent<Body>()!;

        var splashes = 0;
        var highest = 0f;
        var wasPlaying = false;
        for (var f = 0; f < 60 * 4; f++)
        {
            _round.Step();
            highest = MathF.Max(highest, monster.Transform.Position.Y);
            // Counts the change from silent to playing, so a splash lasting many frames counts
            // once.
            if (splash.IsPlaying && !wasPlaying)
                splashes++;
            wasPlaying = splash.IsPlaying;
            // The body is kinematic before the leap as well as after it, so the height is needed
            // to tell a finished leap from one not yet begun.
            if (body.IsKinematic && highest > 41f)
                break;
        }
        Assert.True(highest > 41f, $"it leapt to {highest}");
        Assert.Equal(1, splashes);
        Assert.Equal(38.5f, monster.Transform.Position.Y, 3);

        owner.SetActive(false);
        _round.Step();
        // Three seconds is far beyond the 0.5 s initial delay, so a leap still pending from before
        // the release would show as a moving body.
        _round.RunSeconds(3f);
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector2.Zero, body.Velocity);
    }
}
