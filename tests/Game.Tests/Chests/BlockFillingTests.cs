/*
 * Checks what SpawnController puts on a block's entity and gold points, and which block owns the
 * result afterwards. The constructor gives each world spawn data made of named, inactive templates
 * and sets the rabbit and bonus chances to zero, so a test turns on just the rule it needs. Fill
 * builds a block, makes it current and runs the filler; the tests then read the list kept for that
 * block in the static SpawnedEntities. World, points and current block are shared state, so they
 * have to be set before SetupEntities runs.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Pooling;
using Korvane.Game.Tests.Round;
using Korvane.Level.Chests;

namespace Korvane.Game.Tests.Chests;

/// <summary>What the filler puts on each point of a new block, in the order of its rules.</summary>
public sealed class BlockFillingTests : IDisposable
{
    private readonly RoundHost _round = new(sessions: 0);
    private readonly SpawnController _filler;
    private readonly ProbeEntity _monster0 = PoolFixtures.EntityTemplate("Monster0", active: false);
    private readonly ProbeEntity _monster1 = PoolFixtures.EntityTemplate("Monster1", active: false);
    private readonly ProbeEntity _monster2 = PoolFixtures.EntityTemplate("Monster2", active: false);
    private readonly ProbeEntity _bonus = PoolFixtures.EntityTemplate("Bonus", active: false);
    private readonly ProbeEntity _rabbit = PoolFixtures.EntityTemplate("Rabbit", active: false);
    private readonly ProbeEntity _scroll = PoolFixtures.EntityTemplate("Scroll", active: false);
    private readonly ProbeEntity _coins = PoolFixtures.EntityTemplate("Coins", active: false);

    public BlockFillingTests()
    {
        _filler = _round.Level.SpawnController!;
        // With a chance of 0 no rabbits turn up unless a test calls SetUp again with 100. The
        // range 3 to 3 fixes the group size, so the number of rabbits can be asserted exactly.
        _filler.SetUp(0f, new RandomInt32Range(3, 3), new RandomSingleRange(-1f, 1f), _rabbit, _scroll, _coins);
        _filler.Data.Clear();
        // Each monster list holds a single template, so the name of a placed monster tells which
        // of the three lists the filler chose.
        foreach (var world in Enum.GetValues<WorldName>())
            _filler.Data[world] = new SpawnController.WorldSpawnData(_bonus, 0f, [_monster0], [_monster1], [_monster2]);
        // The offset is set on the template, and a placed bonus has to add it to its point: a
        // point at height 1 gives a bonus at height 3.
        _bonus.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
    }

    public void Dispose() => _round.Dispose();

    /// <summary>
    /// Returns the block with the very list the controller holds for it, not a copy. Entities that
    /// later leave the block therefore vanish from the returned list as well, which the hand-back
    /// test relies on.
    /// </summary>
    private (LevelBlock block, List<Entity> placed) Fill(WorldName world, int entityPoints, int goldPoints = 0)
    {
        LevelController.CurrentWorldName.Value = world;
        var o = new SceneObject("Block");
        var block = o.AddComponent<LevelBlock>();
        var points = new List<Transform>();
        // The block stays at the origin, so local and world positions agree. Points lie 10 apart,
        // far more than the rabbits' offset of at most 1, so groups of neighbouring points can't
        // mix.
        for (var i = 0; i < entityPoints; i++)
            points.Add(Point(o, "E" + i, new Vector3(10 * i, 1, 0)));
        var gold = new List<Transform>();
        for (var i = 0; i < goldPoints; i++)
            gold.Add(Point(o, "G" + i, new Vector3(i, 3, 0)));
        block.SetSpawnPoints(points, gold);
        // The filler takes no block as an argument; it works on the level's current one, so this
        // assignment must come before SetupEntities.
        _round.Level.CurrentBlock = block;
        _filler.SetupEntities();
        return (block, SpawnController.SpawnedEntities[block]);
    }

    private static Transform Point(SceneObject parent, string name, Vector3 position)
    {
        var p = new SceneObject(name);
        p.Transform.SetParent(parent.Transform, false);
        p.Transform.LocalPosition = position;
        return p.Transform;
    }

    /// <summary>
    /// Drops the "(Clone)" suffix of instances, so that a placed entity compares equal to its
    /// template's name; the order of the points is kept.
    /// </summary>
    private static string Names(List<Entity> placed) => string.Join(",", placed.Select(e => e.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal)));

    [Theory]
    // world, chest due, scroll due, points: what the four points get
    [InlineData(WorldName.Summerland, true, true, 0, "WeaponChest,Scroll,Monster0,Monster0")]
    [InlineData(WorldName.Tropics, true, false, 150, "WeaponChest,Monster1,Monster1,Monster1")]
    [InlineData(WorldName.Tropics, false, false, 200, "Monster2,Monster2,Monster2,Monster2")]
    [InlineData(WorldName.Tropics, false, false, 99, "Monster0,Monster0,Monster0,Monster0")]
    [InlineData(WorldName.NightBalloonsParade, true, true, 0, "Monster0,Monster0,Monster0,Monster0")]
    public void Each_point_gets_the_first_rule_that_applies(WorldName world, bool chest, bool scroll, int points, string expected)
    {
        // The due flags are set by hand, which spares the test from playing until the chest or
        // scroll falls due. In the first row the chest uses up point 0, the scroll point 1, and
        // the last two points fall through to monsters.
        _filler.IsChestTime = chest;
        _filler.IsScrollTime = scroll;
        GameController.Points = points;

        var (_, placed) = Fill(world, 4);

        // The weapon chest comes from the controller's own template rather than from a fixture, so
        // its real name is swapped for the one used in the rows.
        Assert.Equal(expected, Names(placed).Replace(_filler.WeaponChestTemplate!.SceneObject.Name, "WeaponChest", StringComparison.Ordinal));
        // A due chest or scroll waits in the balloons parade for a block outside it.
        Assert.Equal(world == WorldName.NightBalloonsParade && chest, _filler.IsChestTime);
    }

    [Fact]
    public void A_locked_chest_takes_the_point_before_a_due_weapon_chest()
    {
        // Both the session count and the elapsed time must be high enough before a locked chest is
        // offered; the host starts with zero sessions.
        GameSettings.GameSessionsAmount = 10;
        _round.Step(4000); // past the locked chests' game-time delay
        _filler.IsChestTime = true;

        var (_, placed) = Fill(WorldName.Summerland, 2);

        Assert.IsType<HelmetChest>(placed[0]);
        Assert.Equal(LockedChestRarity.Tutorial, ((HelmetChest)placed[0]).Rarity);
        Assert.IsType<WeaponChest>(placed[1]);
    }

    [Fact]
    public void Rabbits_come_in_groups_at_drawn_offsets_and_a_side_world_bonus_stands_at_its_own_offset()
    {
        // A chance of 100 makes rabbits certain: 2 points with 3 rabbits each give 6. The first
        // three belong to the point at x = 0, so their x lies within -1 to 1, while the others
        // gather around x = 10.
        _filler.SetUp(100f, new RandomInt32Range(3, 3), new RandomSingleRange(-1f, 1f), _rabbit, _scroll, _coins);
        var (_, rabbits) = Fill(WorldName.Summerland, 2);
        Assert.Equal(6, rabbits.Count);
        Assert.All(rabbits, r => Assert.StartsWith("Rabbit", r.SceneObject.Name, StringComparison.Ordinal));
        Assert.All(rabbits.Take(3), r => Assert.InRange(r.Transform.Position.X, -1f, 1f));

        // The rabbit chance is still 100 here, yet the single point in Volcano gets one bonus and
        // no rabbits. It stands at (0, 1, 0) plus the template's (0, 2, 0).
        _filler.Data[WorldName.Volcano] = new SpawnController.WorldSpawnData(_bonus, 100f, [_monster0], [_monster1], [_monster2]);
        var (_, bonus) = Fill(WorldName.Volcano, 1);
        Assert.Equal(new Vector3(0f, 3f, 0f), bonus.Single().Transform.Position);
    }

    [Fact]
    public void Volcano_fills_every_gold_point_and_other_worlds_about_one_in_seven()
    {
        // Without entity points, whatever ends up in the list comes from the gold points alone.
        var (_, volcano) = Fill(WorldName.Volcano, 0, goldPoints: 20);
        Assert.Equal(20, volcano.Count);
        Assert.All(volcano, g => Assert.Equal("G", g.Transform.Parent!.SceneObject.Name[..1]));

        // One in seven of 400 points is about 57. The bounds of 35 and 85 lie at least three
        // standard deviations away, so an unlucky draw rarely fails the test.
        var (_, summer) = Fill(WorldName.Summerland, 0, goldPoints: 400);
        Assert.InRange(summer.Count, 35, 85);
    }

    [Fact]
    public void A_block_leaving_the_chain_hands_back_only_what_is_still_its_own()
    {
        var (first, placed) = Fill(WorldName.Summerland, 3);
        var kept = placed[0];
        EntitiesPool.ReleaseInstance(kept);
        // The pool hands the released monster to the second block, so the first block must have
        // forgotten it by now; otherwise both would claim the same instance.
        var (second, reused) = Fill(WorldName.Summerland, 1);
        Assert.Same(kept, reused[0]);
        Assert.DoesNotContain(kept, SpawnController.SpawnedEntities[first]);
        // Taken by anyone else (a spawner of another block), it is no longer the first block's either.
        var lent = placed[1];
        // The first monster has already left the list, so index 1 is now the last of the three
        // originally placed. Once it is released too, a single entity remains in the first block's
        // list.
        EntitiesPool.ReleaseInstance(lent);
        Assert.Same(lent, EntitiesPool.GetInstance(_monster0, Vector3.Zero, Quaternion.Identity, activateInstance: true));

        // DespawnEntities clears the block set as previous, so the first block has to be put there
        // before the call.
        _round.Level.PreviousBlock = first;
        _filler.DespawnEntities();

        Assert.True(kept.SceneObject.ActiveSelf);
        Assert.True(lent.SceneObject.ActiveSelf);
        // The list has shrunk to the one monster the block still owns, which is why this holds
        // although the two checked above stay active.
        Assert.All(placed, e => Assert.False(e.SceneObject.ActiveSelf));
        // Unlike the despawn, the reset covers the second block too: its monster is switched off
        // and the whole dictionary is emptied.
        _filler.ResetEntities();
        Assert.False(kept.SceneObject.ActiveSelf);
        Assert.Empty(SpawnController.SpawnedEntities);
        // The next round's blocks start lists of their own, holding nothing of the last round's.
        var (_, next) = Fill(WorldName.Summerland, 1);
        var (_, after) = Fill(WorldName.Summerland, 1);
        Assert.Single(next);
        Assert.Single(after);
        Assert.NotSame(next, after);
        Assert.Empty(_round.Errors);
    }
}
