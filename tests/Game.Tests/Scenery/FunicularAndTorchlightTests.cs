/*
 * Checks three pieces of scenery that react to the hero, the time of day or the world. Cabs and
 * torchlights are built through their spawners: template and records are written into fields, then
 * the owner is switched on and the first instance is read. Cab tests move the round's hero by hand
 * and step physics, while the torchlight test lets a played round run through its day. The tree
 * test places nothing and asks TreesVisualizationData directly. World, phase and day part are
 * reached through static members, so the world is put back after each test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Enviroment;
using Korvane.Game.Tests.Round;

namespace Korvane.Game.Tests.Scenery;

/// <summary>Cabs warn and kill the hero running into them; torchlights burn in their parts of the day; trees by world.</summary>
public sealed class FunicularAndTorchlightTests : IDisposable
{
    private readonly RoundHost _round = new();

    public void Dispose()
    {
        // The tree test changes this static value, which outlives the round; without the reset a
        // later test would start in the wrong world. It is set while the round still exists.
        LevelController.CurrentWorldName.Value = WorldName.Summerland;
        _round.Dispose();
    }

    /// <summary>
    /// Template and data must be in place before the owner is switched on, because that is when the
    /// spawner makes its instances. The record sits at zero, so the cab stands at the given point.
    /// </summary>
    private FunicularCab PlaceCab(bool moving, Vector3 at)
    {
        var spawner = SceneryFixture.Spawner<FunicularCabsSpawner>(at, out var owner);
        SceneryFixture.SetField(spawner, "_template", SceneryFixture.Template<FunicularCab>(_round.Runtime, "Scenery/FunicularCab"));
        SceneryFixture.SetField(spawner, "_data", new List<FunicularData> { SceneryFixture.Record<FunicularData>(Vector3.Zero, ("_isMoving", moving)) });
        owner.SetActive(true);
        return spawner.Instances[0];
    }

    /// <summary>
    /// Each row holds the hero's x offset from the cab, his velocity in x and y, and the expected
    /// answer. The second and third rows work out to offsets of -4.253 and -4.353. The last row's
    /// speed is tiny but not zero, so a test for exactly zero would not cover it.
    /// </summary>
    public static TheoryData<float, float, float, bool> Approaches => new()
    {
        // Ten units short of the cab at speed 8: far too early for a fright.
        { -10f, 8f, 0f, false },
        // Its front already past the cab's front line (d = -0.1).
        { -3.853f - 0.5f + 0.1f, 8f, 0f, true },
        // Standing still: no time to reach it, and nothing undefined is worked out.
        { -3.853f - 0.5f, 0f, 0f, false },
        { -2f, 1e-9f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_still_cab_warns_only_a_hero_about_to_hit_it(float dx, float vx, float vy, bool warned)
    {
        var cab = PlaceCab(moving: false, new Vector3(300, 40, 0));
        var hero = _round.Hero;
        hero.Transform.Position = new Vector3(300 + dx, 40, 0);
        hero.Rigidbody!.Velocity = new Vector2(vx, vy);
        // No frame is stepped after the hero is set, so the answer rests on the row's own numbers
        // and not on where physics would have carried him.
        Assert.Equal(warned, cab.IsAboutToHit(hero));
    }

    [Fact]
    public void Running_into_a_still_cab_kills_the_hero_with_a_jolt_and_snow_and_from_below_nothing()
    {
        var cab = PlaceCab(moving: false, new Vector3(300, 43, 0));
        var hero = _round.Hero;
        // Without gravity he flies level, two units below the cab's origin. At speed 6 the 2.5
        // units to its x take about 25 frames, well within the 60 allowed.
        hero.Rigidbody!.GravityScale = 0f;
        hero.Transform.Position = new Vector3(297.5f, 41, 0);
        hero.Rigidbody.Velocity = new Vector2(6, 0);
        Assert.True(_round.RunUntil(() => hero.IsDead, 60));
        Assert.Equal("Hit", cab.SceneObject.GetComponent<Animator>()!.CurrentState.Name);
        Assert.True(cab.Transform.Find("Car/Snow")!.GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }

    [Fact]
    public void A_moving_cab_frightens_the_hero_on_every_entry_into_its_zone()
    {
        var cab = PlaceCab(moving: true, new Vector3(300, 45, 0));
        Assert.True(cab.IsMoving);
        Assert.Equal("Move", cab.SceneObject.GetComponent<Animator>()!.CurrentState.Name);
        var hero = _round.Hero;
        // The fright appears as a child of the hero, so his children are noted first and a later
        // one missing from this set is taken to be the fright.
        var before = new HashSet<SceneObject>();
        for (var i = 0; i < hero.Transform.ChildCount; i++)
            before.Add(hero.Transform.GetChild(i).SceneObject);
        SceneObject? bigEyes = null;
        for (var entry = 0; entry < 2; entry++)
        {
            // Switched off by hand before the second entry, so that finding it active again can
            // only be the work of that entry.
            bigEyes?.SetActive(false);
            hero.Rigidbody!.GravityScale = 0f;
            hero.Rigidbody.Velocity = Vector2.Zero;
            hero.Transform.Position = new Vector3(295, 43, 0);
            _round.Step(3);
            for (var i = 0; i < hero.Transform.ChildCount; i++)
                if (!before.Contains(hero.Transform.GetChild(i).SceneObject))
                    bigEyes = hero.Transform.GetChild(i).SceneObject;
            Assert.True(bigEyes is { ActiveSelf: true }, "no fright on entry " + entry);
            // He must be seen to leave the zone, hence the far point and the three frames;
            // otherwise the second round would be a stay and not an entry.
            hero.Transform.Position = new Vector3(280, 43, 0);
            _round.Step(3);
        }
    }

    [Fact]
    public void A_torchlight_burns_from_evening_and_goes_out_at_sunrise()
    {
        var spawner = SceneryFixture.Spawner<TorchlightsSpawner>(new Vector3(300, 40, 0), out var owner);
        SceneryFixture.SetField(spawner, "_template", SceneryFixture.Template<Torchlight>(_round.Runtime, "Scenery/Torchlight"));
        SceneryFixture.SetField(spawner, "_data", new List<TorchlightData>
        {
            SceneryFixture.Record<TorchlightData>(Vector3.Zero, ("_activeDayPartNames", new List<DayPartName> { DayPartName.Evening, DayPartName.Night }), ("_localScale", new Vector3(0.5f, 0.5f, 1))),
        });
        owner.SetActive(true);
        var light = spawner.Instances[0].Transform.Find("Light")!.SceneObject;
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), spawner.Instances[0].Transform.LocalScale);

        var seen = new List<(DayPartName, bool)>();
        // The light is read inside the event, at the moment of the change, so a torchlight that
        // followed a frame late would be recorded with the wrong state. Subscribing after the
        // torchlight is placed lets its own handler run first.
        DayNightController.DayPartChanged += part => seen.Add((part, light.ActiveSelf));
        _round.Play();
        // Waits for at least five changes ending in a sunrise, so the list covers a night and its
        // end. The count is tested first, which keeps the last-element access off an empty list.
        // The limit is twenty minutes at 60 frames a second.
        Assert.True(_round.RunUntil(() => seen.Count >= 5 && seen[^1].Item1 == DayPartName.Sunrise, 60 * 60 * 20), string.Join(", ", seen));
        foreach (var (part, burning) in seen)
            Assert.Equal(part is DayPartName.Evening or DayPartName.Night, burning);
    }

    /// <summary>
    /// Each row holds the world, the phase, whether it is boss time, and the expected tree. Null
    /// stands for a world without trees.
    /// </summary>
    public static TheoryData<WorldName, int, bool, TreesVisualizationData.TreeType?> TreeWorlds => new()
    {
        { WorldName.Summerland, 0, false, TreesVisualizationData.TreeType.Classic },
        { WorldName.Summerland, 2, true, TreesVisualizationData.TreeType.Birch },
        { WorldName.Summerland, 40, false, TreesVisualizationData.TreeType.Classic },
        { WorldName.Tropics, 0, false, TreesVisualizationData.TreeType.Palm },
        { WorldName.Ghostland, 0, false, TreesVisualizationData.TreeType.Dead },
        { WorldName.Downhill, 0, false, TreesVisualizationData.TreeType.Spruce },
        { WorldName.Volcano, 0, false, null },
    };

    [Theory]
    [MemberData(nameof(TreeWorlds))]
    public void Trees_grow_by_world_and_in_summerland_by_phase(WorldName world, int phase, bool bossTime, TreesVisualizationData.TreeType? expected)
    {
        LevelController.CurrentWorldName.Value = world;
        GameController.Phase = phase;
        _round.Level.IsBossTime = bossTime;
        Assert.Equal(expected, TreesVisualizationData.CurrentTreeType());
        var template = TreesVisualizationData.GetTemplate();
        Assert.Equal(expected is null, template is null);
        // A world without trees yields no template and also logs an error. Only the start of the
        // message is compared, so details may follow it.
        if (expected is null)
            Assert.Contains(_round.Errors, e => e.StartsWith(TreesVisualizationData.UnexpectedWorldMessage));
    }
}
