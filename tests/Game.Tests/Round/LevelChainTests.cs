/*
 * Plays whole rounds in a RoundHost and checks how the level controller chains blocks: which block
 * comes next, where it is placed, and what happens to it when it is left, reset or kept. The chain
 * tests advance through NextBlock, which moves the hero past a checkpoint and steps the round
 * until the requested block stands. The tests of copies made ahead play one scenario twice, in two
 * hosts, with _blockCopiesAheadPerFrame untouched or set to 0, and compare text dumps.
 * GameController.Phase, GameController.Points and FollowersData.Override are static, so tests set
 * them after building their own host.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Round;

public sealed class LevelChainTests
{
    /// <summary>Puts the hero just past the current checkpoint and steps until the next point has asked for a block.</summary>
    internal static (LevelBlock Block, Vector3 Exit, bool PlacedAtOnce) NextBlock(RoundHost round)
    {
        var level = round.Level;
        // Taken before the step, because the step can change CurrentBlock, and the final check
        // needs the old one.
        var current = level.CurrentBlock!;
        // A Vector3 is a value, so the returned exit keeps the position from before the step even
        // if this block is later recycled and moved elsewhere.
        var exit = current.ExitPoint!.Transform.Position;
        var hero = round.Hero;
        hero.Transform.Position = hero.Transform.Position with { X = current.CheckPoint!.Transform.Position.X + 0.5f };
        // One more point is due: the point's checkpoint test asks for the block.
        GameController.Points = (int)MathF.Floor(hero.Dist / 4f) - 1;
        // With Dist at 42, the line above sets Points to 9, one below floor(42 / 4) = 10, so this
        // one step has a point to award and runs the checkpoint test.
        round.Step();
        // Has to be read before RunUntil waits for the load, since afterwards it would be true for
        // a slow block as well.
        var placedAtOnce = !level.IsLoadingBlock;
        Assert.True(round.RunUntil(() => !level.IsLoadingBlock, 10));
        // IsLoadingBlock is also false when no block was requested. A changed CurrentBlock is what
        // proves that the step asked for one and that it arrived.
        Assert.NotSame(current, level.CurrentBlock);
        return (level.CurrentBlock!, exit, placedAtOnce);
    }

    /// <summary>
    /// Finds the block's index by the last part of its path. The leading slash keeps "Meadow01"
    /// from matching a path that ends in "OldMeadow01". A block outside the list, such as an
    /// unlockable one, gives -1, which callers must not use as an index.
    /// </summary>
    private static int IdOf(RoundHost round, LevelBlock block)
    {
        var refs = round.Level.Data[WorldName.Summerland].LevelBlockReferences;
        return Array.FindIndex(refs, r => r.Path.EndsWith("/" + block.SceneObject.Name, StringComparison.Ordinal));
    }

    /// <summary>
    /// Entry i belongs to LevelBlockReferences[i], and bit p of it says that the block may appear
    /// in phase p. The field is found by its name as text, so renaming it still compiles and fails
    /// only when the test runs. The array is the world's own, not a copy, so don't write to it.
    /// </summary>
    private static int[] Masks(RoundHost round) =>
        (int[])typeof(WorldData).GetField("_phaseBlockMap", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(round.Level.Data[WorldName.Summerland])!;

    // Unlockables come every few Summerland blocks; tests of the other rules keep them out of the way.
    private static void WithoutUnlockables(RoundHost round) =>
        typeof(LevelController).GetField("_unlockables", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(round.Level, Array.Empty<UnlockableData>());

    // A pooled coin dropped into a block, as the spawner places them.
    private static Entity PooledCoinIn(LevelBlock block)
    {
        var coin = EntitiesPool.GetInstance(Pooling.PoolFixtures.EntityTemplate("StrayCoin"), true);
        // The coin becomes part of the block's subtree, so a block that is destroyed or switched
        // off without first handing its entities back would take the coin with it.
        coin.Transform.SetParent(block.Transform);
        return coin;
    }

    /// <summary>
    /// Back in the pool means two things: the coin survived what happened to its block, and its
    /// parent is the pool's own transform again.
    /// </summary>
    private static void AssertBackInPool(Entity coin)
    {
        Assert.True(coin.IsAlive());
        Assert.Same(EntitiesPool.Instance.Transform, coin.Transform.Parent);
    }

    /// <summary>
    /// Phase 2 tests bit value 4: masks 4, 4, -1 and 4 pass at ids 1, 2, 3 and 5, and the exclusion
    /// drops 5. C# uses only the low five bits of an int shift count, so phase -1 tests the sign
    /// bit, which -1 and int.MinValue have, and phase 33 acts as phase 1. An exclusion of -1
    /// matches no id and drops nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 5, new[] { 1, 4, 4, -1, 0, 4 }, new[] { 1, 2, 3 })]
    [InlineData(-1, -1, new[] { 1, -1, 4, int.MinValue }, new[] { 1, 3 })]
    [InlineData(0, -1, new[] { 1, 2, -1 }, new[] { 0, 2 })]
    [InlineData(33, 0, new[] { 2, 2, 1 }, new[] { 1 })]
    public void Phase_block_ids_test_the_phase_bit_and_leave_out_the_excluded(int phase, int exclude, int[] masks, int[] expected)
    {
        // The paths only need to differ; the method under test returns indexes, and reference i
        // pairs with mask i.
        var refs = masks.Select(static (_, i) => new LevelBlockReference($"Blocks/{i}")).ToArray();
        var world = new WorldData(refs, masks);

        Assert.Equal(expected, world.GetPhaseLevelBlockIds(phase, exclude));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_chain_picks_blocks_of_the_phase_never_twice_in_a_row_at_the_exit_point(int phase)
    {
        using var round = new RoundHost();
        // Each pick below is judged against one fixed phase, so the phase borders are emptied
        // before the hero's points start to climb.
        round.Controller.PhaseBorders = [];
        GameController.Phase = phase;
        var masks = Masks(round);
        // No block has id -1, so the first pick passes the no-repeat check.
        var previousId = -1;
        for (var i = 0; i < 24; i++)
        {
            var (block, exit, _) = NextBlock(round);
            // The home tower's unlockable blocks come between the phase blocks now and then.
            if (block.SceneObject.Name.StartsWith("Unlockable", StringComparison.Ordinal))
                continue;
            // An unlockable block skips this part and leaves previousId alone, so the no-repeat
            // rule also holds across it: Meadow01, an unlockable, then Meadow01 again would fail.
            var id = IdOf(round, block);

            // For phase 3 the tested bit is 8, so a mask of 9 passes and a mask of 7 fails.
            Assert.True((masks[id] & (1 << phase)) != 0, $"{block.SceneObject.Name} is not a phase {phase} block");
            Assert.NotEqual(previousId, id);
            Assert.Equal(exit, block.Transform.Position);
            Assert.True(block.SceneObject.ActiveSelf);
            previousId = id;
        }
        // The fallback for a phase without blocks reports an error, so an empty list also shows
        // that the picks came from the phase's own blocks.
        Assert.Empty(round.Errors);
    }

    /// <summary>
    /// A block instance seen for the first time must have needed a load, and one seen before must
    /// have been placed within the single step. A block dropped from the cache and loaded again is
    /// a new instance, so it counts as new here too.
    /// </summary>
    [Fact]
    public void Blocks_are_recycled_new_ones_load_later_and_cached_ones_come_back_at_once_at_their_new_place()
    {
        using var round = new RoundHost();
        round.Controller.PhaseBorders = [];
        var seen = new HashSet<LevelBlock>();
        var reused = 0;
        for (var i = 0; i < 16; i++)
        {
            // This is the block that the coming step pushes off the chain, so it has to be read
            // first. It can be null, as it is after a reset.
            var previous = round.Level.PreviousBlock;
            var (block, exit, placedAtOnce) = NextBlock(round);
            // The block just left may itself be picked as the next one, and then it is rightly on;
            // the start block is left out of this check.
            if (previous is not null && previous != block && previous.SceneObject.Name != "StartBlock")
                Assert.False(previous.SceneObject.ActiveSelf);
            var isNew = seen.Add(block);
            Assert.Equal(!isNew, placedAtOnce);
            Assert.Equal(exit, block.Transform.Position);
            if (!isNew)
                reused++;
        }

        // Without at least one reuse, the loop would have tested only the loading half of the
        // rule.
        Assert.True(reused > 0);
        Assert.True(round.Level.CachedBlocks(WorldName.Summerland).Count <= 4);
        Assert.Contains(round.Infos, m => m.Contains(" reused at x ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The list holds two arenas and the loop asks for three, so the third request runs past the
    /// end and must give the last arena again, as the same instance kept from its second use.
    /// </summary>
    [Fact]
    public void Boss_blocks_follow_the_list_repeat_the_last_and_are_kept_out_of_play_when_left_for_their_next_placing()
    {
        using var round = new RoundHost();
        WithoutUnlockables(round);
        round.Controller.PhaseBorders = [];
        var blocks = new List<LevelBlock>();
        for (var boss = 0; boss < 3; boss++)
        {
            // The flag serves one block: placing the boss block clears it, so it is set again on
            // each pass.
            round.Level.IsBossTime = true;
            var (block, _, _) = NextBlock(round);
            blocks.Add(block);
            Assert.Same(block, round.Level.BossBlock);
            Assert.False(round.Level.IsBossTime);
            // Put in while the block is live, to show later that leaving the chain empties the
            // block of pooled entities.
            var coin = PooledCoinIn(block);
            // The first call turns the boss block into the previous block, the second pushes it
            // off the chain, and the step after them gives the controller a frame to put it away.
            NextBlock(round);
            NextBlock(round);
            round.Step();
            Assert.False(block.SceneObject.ActiveSelf);
            Assert.NotSame(block, round.Level.PreviousBlock);
            Assert.NotSame(block, round.Level.CurrentBlock);
            AssertBackInPool(coin);
        }

        Assert.Equal(["BossArena01", "BossArena02", "BossArena02"], blocks.Select(static b => b.SceneObject.Name));
        Assert.Same(blocks[1], blocks[2]);
        Assert.Empty(round.Errors);
    }

    /// <summary>
    /// Plays one boss block, leaves it, resets the round and asks for a boss again. The name shows
    /// that the boss list starts over instead of moving on to BossArena02, and the identity shows
    /// that the kept instance was used, not a fresh load.
    /// </summary>
    [Fact]
    public void A_boss_block_kept_as_it_left_is_the_next_rounds_first_boss_block()
    {
        using var round = new RoundHost();
        WithoutUnlockables(round);
        round.Controller.PhaseBorders = [];
        round.Level.IsBossTime = true;
        var first = NextBlock(round).Block;
        NextBlock(round);
        NextBlock(round);
        round.Step();

        // The reset lets the boss block go a second time: the kept one stays kept.
        round.Controller.GameReset();
        // Gives work that the reset may leave to later frames time to run, so a kept block that
        // was destroyed late would be noticed below.
        round.Step(30);
        round.Level.IsBossTime = true;
        var again = NextBlock(round).Block;

        Assert.Equal("BossArena01", again.SceneObject.Name);
        Assert.Same(first, again);
    }

    /// <summary>
    /// Follows one entrance through two visits. During the first it sits in the cache under
    /// InitialLevelBlocksId; once two more blocks push it off the chain it must be off and out of
    /// the cache; the second teleport must bring back the same instance, switched on.
    /// </summary>
    [Fact]
    public void The_entrance_that_stands_in_for_an_unlockable_leaves_its_cache_when_left_and_is_the_next_visits_entrance()
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        round.Step();
        round.Level.WorldTeleport(WorldName.Summerland);
        round.Step();
        var entrance = round.Level.CurrentBlock!;
        Assert.Same(entrance, round.Level.CachedBlocks(WorldName.Summerland)[LevelController.InitialLevelBlocksId]);

        NextBlock(round);
        NextBlock(round);
        round.Step();

        Assert.False(entrance.SceneObject.ActiveSelf);
        // It has to leave the cache when it is put away, or one instance would be held in two
        // places and could be handed out from both.
        Assert.DoesNotContain(entrance, round.Level.CachedBlocks(WorldName.Summerland).Values);
        round.Level.WorldTeleport(WorldName.Summerland);
        round.Step();
        Assert.Same(entrance, round.Level.CurrentBlock);
        Assert.True(entrance.SceneObject.ActiveSelf);
        Assert.Empty(round.Errors);
    }

    /// <summary>
    /// The masks are all 1, which allows phase 0 only, while phase 4 tests bit value 16, so no
    /// block fits. Each of the four picks must report that once and still place a block other than
    /// the one before it.
    /// </summary>
    [Fact]
    public void Without_a_block_for_the_phase_another_standard_block_keeps_the_chain_going()
    {
        using var round = new RoundHost();
        WithoutUnlockables(round);
        // The cast relies on Data being a Dictionary underneath; another type behind the property
        // would make this line throw.
        var data = (Dictionary<WorldName, WorldData>)round.Level.Data;
        var paths = new[] { "Summerland/Blocks/Meadow01", "Summerland/Blocks/Meadow02", "Summerland/Blocks/Meadow03" };
        data[WorldName.Summerland] = new WorldData(paths.Select(static p => new LevelBlockReference(p)).ToArray(), [1, 1, 1], [20, 45, 80, 130, 200]);
        GameController.Phase = 4;

        var names = new List<string>();
        for (var i = 0; i < 4; i++)
            names.Add(NextBlock(round).Block.SceneObject.Name);

        Assert.Equal(4, round.Errors.Count(static e => e == LevelController.NoPhaseBlocksMessage));
        // Pairs each name with the one after it, so four names give three neighbouring pairs.
        Assert.All(names.Zip(names.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.False(round.Level.IsLoadingBlock);
    }

    /// <summary>
    /// With a single block in the world and none for phase 4, the fallback has only one choice each
    /// time. It may not take the instance under the hero, so it has to place another copy of the
    /// same block.
    /// </summary>
    [Fact]
    public void The_fallback_never_moves_the_block_the_hero_stands_on()
    {
        using var round = new RoundHost();
        var data = (Dictionary<WorldName, WorldData>)round.Level.Data;
        data[WorldName.Summerland] = new WorldData([new LevelBlockReference("Summerland/Blocks/Meadow01")], [1], [20, 45, 80, 130, 200]);
        GameController.Phase = 4;

        for (var i = 0; i < 4; i++)
        {
            var (block, _, _) = NextBlock(round);
            // After NextBlock the hero still stands on the block whose checkpoint it passed, and
            // that block is now the previous one.
            var under = round.Level.PreviousBlock!;
            Assert.NotSame(under, block);
            Assert.True(under.SceneObject.ActiveSelf);
            // Had the block under the hero been moved to serve as the next one, it could not stand
            // at its own exit.
            Assert.Equal(under.ExitPoint!.Transform.Position, block.Transform.Position);
        }
        round.Step();
        // Counts switched-off copies as well: after four picks at most three may exist, so the
        // fallback has to reuse copies instead of adding one for each pick.
        Assert.True(round.Runtime.FindAll<LevelBlock>(includeInactive: true).Count(static b => b.SceneObject.Name.StartsWith("Meadow01", StringComparison.Ordinal)) <= 3);
    }

    [Fact]
    public void A_reset_brings_the_level_back_to_the_start_block_and_clears_side_world_caches()
    {
        using var round = new RoundHost();
        for (var i = 0; i < 5; i++)
            NextBlock(round);
        // The cast gives write access, so a block can be planted in the cache of a world that the
        // round has not visited.
        var volcanoCache = (Dictionary<int, LevelBlock>)round.Level.CachedBlocks(WorldName.Volcano);
        // A Summerland block serves as the planted one, since clearing the cache concerns the
        // entry and not which world its block belongs to.
        var stray = round.Runtime.Instantiate(round.Runtime.Assets.Load<SceneObject>("Summerland/Blocks/Hills01")).GetComponent<LevelBlock>()!;
        volcanoCache[0] = stray;
        var coin = PooledCoinIn(stray);
        // Copied to a list before the reset, so the check below covers the blocks cached at that
        // moment, whatever the reset does to the cache.
        var cached = round.Level.CachedBlocks(WorldName.Summerland).Values.ToList();

        round.Controller.GameReset();
        round.Step();

        var start = round.Level.CurrentBlock!;
        Assert.Equal("StartBlock", start.SceneObject.Name);
        Assert.True(start.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(-8, -3.5f, 0), start.Transform.Position);
        Assert.Null(round.Level.PreviousBlock);
        // The planted block is destroyed, yet the coin inside it must survive, so the reset has to
        // return pooled entities before it destroys their block.
        Assert.False(stray.IsAlive());
        AssertBackInPool(coin);
        Assert.Empty(volcanoCache);
        Assert.All(cached, b => Assert.False(b.SceneObject.ActiveSelf));

        // The chain must also work after the reset: the first new block attaches to the exit of
        // the start block at its restored place.
        var (first, exit, _) = NextBlock(round);
        Assert.Equal(start.ExitPoint!.Transform.Position, exit);
        Assert.Equal(exit, first.Transform.Position);
    }

    [Fact]
    public void Every_worlds_block_templates_are_built_soon_after_the_start_and_outlive_round_resets()
    {
        using var round = new RoundHost();
        var assets = round.Runtime.Assets;
        var volcano = round.Level.Data[WorldName.Volcano];
        // Shows that the template is not loaded at the outset, so the wait that follows proves
        // that it was loaded in the background.
        Assert.False(assets.IsLoaded(volcano.LevelBlockReferences[0].Path, volcano.LevelBlockReferences[0].AssetType));
        Assert.True(round.RunUntil(() => assets.IsLoaded(volcano.LevelBlockReferences[0].Path, volcano.LevelBlockReferences[0].AssetType), 600));
        // Collecting before the preloads are done would mix up templates not yet loaded with
        // templates lost.
        Assert.True(round.RunUntil(() => assets.PendingPreloads == 0, 600));

        // Nothing but the level's keeping holds another world's templates: no copy of them is placed.
        for (var i = 0; i < 2; i++)
        {
            round.Controller.GameReset();
            round.Step();
            // The second collection frees what the finalizers of the first one let go, so a
            // template held only by weak references would be gone by the checks below.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }

        foreach (var (world, data) in round.Level.Data)
        {
            AssetReference[] references = [data.InitialLevelBlockReference, .. data.LevelBlockReferences, .. data.BossLevelBlockReferences, .. data.BackgroundObjectReferences];
            // A world may leave some references empty; those name no asset and are passed over.
            foreach (var reference in references)
                Assert.True(reference.IsEmpty || assets.IsLoaded(reference.Path, reference.AssetType), $"{world}: {reference.Path}");
        }
        Assert.True(assets.IsLoaded(nameof(SpellsData), typeof(SpellsData)));
    }

    /// <summary>
    /// The follower's phase equals the current one, so its rescue falls due right after the boss
    /// block. The chain must then place the follower's own block, leave it without spawned
    /// entities, and go back to ordinary, filled blocks.
    /// </summary>
    [Fact]
    public void After_a_boss_the_due_follower_is_rescued_in_its_own_block_without_filling()
    {
        using var round = new RoundHost();
        round.Controller.PhaseBorders = [];
        GameController.Phase = 3;
        // The override is static and is read when blocks are chosen, so it has to stand before the
        // boss block is requested.
        FollowersData.Override[FollowerType.Falcon] = new FollowerData
        {
            ObtainingType = FollowerObtainingType.StrictPhase,
            Phase = 3,
            FollowerType = FollowerType.Falcon,
            RescueBlock = new LevelBlockReference("Summerland/Blocks/Entrance"),
        };
        round.Level.IsBossTime = true;
        NextBlock(round);

        var (rescue, _, _) = NextBlock(round);

        Assert.Equal("Entrance", rescue.SceneObject.Name);
        Assert.False(SpawnController.SpawnedEntities.ContainsKey(rescue));
        var (after, _, _) = NextBlock(round);
        Assert.NotEqual("Entrance", after.SceneObject.Name);
        // A filled block right after the rescue shows that filling was skipped for the rescue
        // block alone and was not off for the whole round.
        Assert.True(SpawnController.SpawnedEntities.ContainsKey(after));
    }

    /// <summary>
    /// Both masks are -1, so either block may be drawn in any phase, and one of them has no asset.
    /// NextBlock can't be used here, because it insists on a new current block, while a failed load
    /// leaves the start block in place.
    /// </summary>
    [Fact]
    public void A_block_that_cannot_be_loaded_is_reported_and_does_not_stall_the_chain()
    {
        using var round = new RoundHost();
        var data = (Dictionary<WorldName, WorldData>)round.Level.Data;
        data[WorldName.Summerland] = new WorldData([new LevelBlockReference("Summerland/Blocks/Missing"), new LevelBlockReference("Summerland/Blocks/Meadow01")], [-1, -1], [20]);
        var hero = round.Hero;
        // A pass that draws the missing block leaves StartBlock current and the loop asks again,
        // up to six times; the first successful load ends it.
        for (var i = 0; i < 6 && round.Level.CurrentBlock!.SceneObject.Name == "StartBlock"; i++)
        {
            hero.Transform.Position = hero.Transform.Position with { X = round.Level.CurrentBlock.CheckPoint!.Transform.Position.X + 0.5f };
            GameController.Points = (int)MathF.Floor(hero.Dist / 4f) - 1;
            round.Step(3);
            // A failed load and the next request take a few frames, by where the draws fall.
            Assert.True(round.RunUntil(() => !round.Level.IsLoadingBlock, 6));
        }

        Assert.Equal("Meadow01", round.Level.CurrentBlock!.SceneObject.Name);
    }

    /// <summary>
    /// During the first tutorial the tutorial block is still the previous block, and a reset must
    /// leave it there, switched off. Elsewhere a reset empties PreviousBlock, so finding the
    /// tutorial block there afterwards tells the two kinds of reset apart.
    /// </summary>
    [Fact]
    public void A_reset_during_the_first_tutorial_only_switches_the_live_blocks_off()
    {
        using var round = new RoundHost(tutorialComplete: false);
        var tutorial = round.Controller.LevelBlock_Tutorial!;
        // Serves as a marker: if it is still set after the reset, the reset left the boss state
        // alone.
        round.Level.IsBossTime = true;

        round.Controller.GameReset();

        Assert.Same(tutorial, round.Level.PreviousBlock);
        Assert.False(tutorial.SceneObject.ActiveSelf);
        Assert.Equal("StartBlock", round.Level.CurrentBlock!.SceneObject.Name);
        Assert.True(round.Level.CurrentBlock.SceneObject.ActiveSelf);
        Assert.True(round.Level.IsBossTime);
    }
    [Fact]
    public void A_reset_while_a_block_loads_drops_the_load_and_the_next_round_starts_from_the_start_block()
    {
        using var round = new RoundHost();
        var level = round.Level;
        var start = level.CurrentBlock!;
        round.Hero.Transform.Position = round.Hero.Transform.Position with { X = start.CheckPoint!.Transform.Position.X + 0.5f };
        // Asks for the block directly and takes no step afterwards, so the load is still under way
        // when the reset comes.
        level.BlockSet();
        Assert.True(level.IsLoadingBlock);

        round.Controller.GameReset();
        // A load normally ends within the ten steps that NextBlock allows, so after thirty a load
        // that was not dropped would have replaced the start block.
        round.Step(30);

        Assert.False(level.IsLoadingBlock);
        Assert.Same(start, level.CurrentBlock);
        var (first, exit, _) = NextBlock(round);
        Assert.Equal(start.ExitPoint!.Transform.Position, exit);
        Assert.Equal(exit, first.Transform.Position);
    }

    [Fact]
    public void A_hero_falling_far_below_every_live_block_dies_as_a_fall()
    {
        using var round = new RoundHost();
        var died = 0;
        CharacterController.Died += _ => died++;
        // One ordinary step without a death shows that the death below comes from the drop beneath
        // the kill plane.
        round.Step();
        Assert.Equal(0, died);

        round.Hero.Transform.Position = round.Hero.Transform.Position with { Y = round.Level.KillPlaneY - 1f };
        round.Step();

        Assert.True(round.Hero.IsDead);
        // The event must fire exactly once for the fall, so the handler counts instead of setting
        // a flag.
        Assert.Equal(1, died);
    }
    /// <summary>
    /// The two runs match only if they draw the same blocks in the same order, so making copies
    /// ahead must not disturb the draws. At least four of the ten blocks have to come from copies,
    /// or the comparison would say little.
    /// </summary>
    [Fact]
    public void Blocks_placed_from_copies_made_ahead_are_the_blocks_the_chain_builds_without_them()
    {
        var built = PlaceBlocks(copiesAhead: false);
        var ahead = PlaceBlocks(copiesAhead: true);

        Assert.Equal(built.Blocks, ahead.Blocks);
        Assert.Equal(built.Lines, ahead.Lines);
        Assert.Equal(0, built.FromCopies);
        Assert.True(ahead.FromCopies >= 4, $"only {ahead.FromCopies} blocks came from copies made ahead");
    }

    private static (List<string> Blocks, List<string> Lines, int FromCopies) PlaceBlocks(bool copiesAhead)
    {
        // The setting has to change before the 600 steps, because the copies are made during those
        // frames.
        using var round = new RoundHost();
        if (!copiesAhead)
            UI.UiFixture.SetData(round.Level, "_blockCopiesAheadPerFrame", 0);
        // Past the round content's preload and the copies, on a hero standing still.
        round.Step(600);
        round.Controller.PhaseBorders = [];
        var blocks = new List<string>();
        var fromCopies = 0;
        for (var i = 0; i < 10; i++)
        {
            var next = NextBlock(round).Block;
            var template = next.SceneObject.Origin!;
            // A block counts as taken from a copy when no copy of its template is left after it
            // was placed. With copying off, the last condition keeps the count at 0.
            if (next.SceneObject.Name != "StartBlock" && round.Runtime.CopiesAheadOf(template) == 0 && copiesAhead)
                fromCopies++;
            var tree = new System.Text.StringBuilder();
            Describe(next.SceneObject, "", tree);
            blocks.Add(tree.ToString());
        }
        // The logged lines are compared too, so the two runs must report the same block events in
        // the same order.
        var lines = round.Infos.Where(m => m.StartsWith("Level block", StringComparison.Ordinal)).ToList();
        Assert.Empty(round.Errors);
        return (blocks, lines, fromCopies);
    }

    [Fact]
    public void A_first_trip_to_a_world_makes_its_scenery_ready_from_copies_made_ahead_as_without_them()
    {
        var built = EnterVolcano(copiesAhead: false);
        var ahead = EnterVolcano(copiesAhead: true);

        // The pooled scenery must read the same in both runs. Kept above 0 shows that copies were
        // waiting before the trip, and KeptAfter at 0 that entering the world used them all.
        Assert.Equal(built.Pool, ahead.Pool);
        Assert.Equal(0, built.Kept);
        Assert.True(ahead.Kept > 0, "no scenery was copied ahead");
        Assert.Equal(0, ahead.KeptAfter);
    }

    private static (string Pool, int Kept, int KeptAfter) EnterVolcano(bool copiesAhead)
    {
        using var round = new RoundHost();
        if (!copiesAhead)
            UI.UiFixture.SetData(round.Level, "_blockCopiesAheadPerFrame", 0);
        // Both runs play 600 frames before the trip. The run without copies plays them further
        // down, after the pool has listed its missing scenery; the other plays them here, so its
        // copies exist when they are counted.
        round.Step(copiesAhead ? 600 : 0);
        var missing = new List<(SceneObject Template, int Count)>();
        LevelObjectsPool.Instance.AddMissingInstances(missing);
        var volcano = missing.Where(m => m.Template.Name is "LavaCrust" or "LavaDrop" or "Boiler").Select(m => m.Template).ToList();
        // Guards the name filter: if one of these templates were renamed or already pooled, the
        // sums below would cover less without a sign.
        Assert.Equal(3, volcano.Count);
        if (!copiesAhead)
            round.Step(600);
        var kept = volcano.Sum(round.Runtime.CopiesAheadOf);

        // Changing this value is the trip itself; the step after it lets the pool fill up for the
        // new world.
        LevelController.CurrentWorldName.Value = WorldName.Volcano;
        round.Step();

        var pool = new System.Text.StringBuilder();
        // The dump follows the order of the pool's records and of the instances within each, so a
        // difference in order fails the comparison as well.
        foreach (var (template, record) in LevelObjectsPool.Instance.PooledInstances)
            if (volcano.Contains(template.SceneComponent.SceneObject))
                foreach (var instance in record.InactiveInstances)
                    Describe(instance.SceneComponent.SceneObject, "", pool);
        Assert.Empty(round.Errors);
        return (pool.ToString(), kept, volcano.Sum(round.Runtime.CopiesAheadOf));
    }

    // The hero's first fright, death and revive copy its big eyes, its sparks, what its sword leaves and
    // the revive's shine: copied ahead with the blocks, they are taken then, and are as new copies.
    [Fact]
    public void A_heros_first_fright_and_death_take_their_effects_from_copies_made_ahead_as_without_them()
    {
        var built = FirstDeath(copiesAhead: false);
        var ahead = FirstDeath(copiesAhead: true);

        Assert.Equal(built.Effects, ahead.Effects);
        Assert.Equal(0, built.Kept);
        // Kept sums the waiting copies over the four templates that AddDeathCopies lists, and
        // KeptAfter at 0 means that the fright, the death and the revive used them up.
        Assert.Equal(4, ahead.Kept);
        Assert.Equal(0, ahead.KeptAfter);
    }

    private static (List<string> Effects, int Kept, int KeptAfter) FirstDeath(bool copiesAhead)
    {
        using var round = new RoundHost();
        if (!copiesAhead)
            UI.UiFixture.SetData(round.Level, "_blockCopiesAheadPerFrame", 0);
        round.Step(600);
        var hero = round.Hero;
        var templates = new List<SceneObject>();
        hero.AddDeathCopies(templates);
        // Fixes the number of templates, so the sums and the count of effects below rest on a
        // known four.
        Assert.Equal(4, templates.Count);
        var kept = templates.Sum(round.Runtime.CopiesAheadOf);
        hero.ShowBigEyes(false);
        hero.DeathAhead();
        round.Step(20);
        hero.SetInvulnerability(1f);
        round.Step(2);
        var effects = new List<string>();
        // Effects attached to the hero are known by their Origin, the template they were copied
        // from, which sets them apart from the hero's own parts.
        foreach (var child in hero.Transform.Children)
            if (templates.Contains(child.SceneObject.Origin!))
                effects.Add(StateDump.Of(child.SceneObject));
        effects.Add(StateDump.Of(round.Runtime.FindFirst<Korvane.Player.Weapons.WastedWeapon>()!.SceneObject));
        // Three effects under the hero and the wasted weapon found on its own make four; a missing
        // or doubled effect changes the number.
        Assert.Equal(4, effects.Count);
        Assert.Empty(round.Errors);
        return (effects, kept, templates.Sum(round.Runtime.CopiesAheadOf));
    }

    // What an entity's own play copies first (a TNT's blast, the effect a bonus attaches to the hero) is
    // copied ahead with the entities: the first blast and the first pickup take those copies, as new ones.
    [Fact]
    public void An_entitys_first_blast_and_bonus_take_copies_made_ahead_with_it_as_without_them()
    {
        var built = FirstBlastAndBonus(copiesAhead: false);
        var ahead = FirstBlastAndBonus(copiesAhead: true);

        Assert.Equal(built.Effects, ahead.Effects);
        // Each pair is the copies waiting beforehand, then the effects that turned out to be such
        // copies: none without copying, both with it.
        Assert.Equal((0, 0), (built.Kept, built.FromAhead));
        Assert.Equal((2, 2), (ahead.Kept, ahead.FromAhead));
    }

    private static (List<string> Effects, int Kept, int FromAhead) FirstBlastAndBonus(bool copiesAhead)
    {
        using var round = new RoundHost();
        if (!copiesAhead)
            UI.UiFixture.SetData(round.Level, "_blockCopiesAheadPerFrame", 0);
        // Compares by identity, so a lookalike made later does not count as a copy made ahead. The
        // handler must be added before the steps that make the copies, or they would go
        // unrecorded.
        var copies = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        round.Runtime.CopiedAhead += c => copies.Add(c);
        round.Step(600);
        var assets = round.Runtime.Assets;
        var blast = assets.Load<SceneObject>("Tnt/TntExplosion");
        var magnet = assets.Load<SceneObject>("Bonuses/Magnet");
        var kept = round.Runtime.CopiesAheadOf(blast) + round.Runtime.CopiesAheadOf(magnet);
        var at = round.Hero.Transform.Position;
        // The TNT stands 40 units from the hero, while the bonus is placed at the hero's own
        // position, so the next two steps pick up the bonus without any movement.
        var tnt = EntitiesPool.GetInstance(assets.Load<SceneObject>("Tnt/Tnt").GetComponent<Korvane.Units.Monsters.Tnt>()!, at + new Vector3(40f, 0f, 0f), Quaternion.Identity, true);
        EntitiesPool.GetInstance(assets.Load<SceneObject>("Bonuses/MagnetItem").GetComponent<Korvane.Player.Bonuses.BonusItem>()!, at, Quaternion.Identity, true);
        round.Step(2);
        tnt.Detonate();
        round.Step(5);
        // Finds the results by their template: the explosion anywhere in the scene, the magnet
        // effect among the hero's children.
        var made = round.Runtime.FindAll<Assets.Scripts.Explosion>().Select(e => e.SceneObject).Where(o => ReferenceEquals(o.Origin, blast))
            .Concat(round.Hero.Transform.Children.Select(c => c.SceneObject).Where(o => ReferenceEquals(o.Origin, magnet))).ToList();
        Assert.Equal(2, made.Count);
        Assert.Empty(round.Errors);
        return ([.. made.Select(o => StateDump.Of(o))], kept, made.Count(copies.Contains));
    }

    [Fact]
    public void A_blocks_spawners_place_entities_copied_ahead_as_they_place_new_ones()
    {
        var built = PlaceSpawnerBlock(copiesAhead: false);
        var ahead = PlaceSpawnerBlock(copiesAhead: true);

        Assert.Equal(built.Block, ahead.Block);
        Assert.NotEmpty(built.Entities);
        Assert.Equal(built.Entities, ahead.Entities);
        Assert.Equal(0, built.Taken);
        // The number of copies used equals the number of entities placed, so no spawner in the
        // block had to make a new one.
        Assert.Equal(ahead.Entities.Count, ahead.Taken);
    }

    // The Summerland block whose spawners place the most templates of their own for certain, placed past the
    // round's start: its block and the state of each entity its spawners placed, and how many of those
    // came from copies made ahead.
    private static (string Block, List<string> Entities, int Taken) PlaceSpawnerBlock(bool copiesAhead)
    {
        using var round = new RoundHost();
        if (!copiesAhead)
            UI.UiFixture.SetData(round.Level, "_blockCopiesAheadPerFrame", 0);
        round.Step(600);
        // Gives the template a spawner is certain to place, but only when it stands on its own;
        // one nested under a parent gives null and is left out of the counts.
        static Entity? Certain(IEntitySpawner s) => s.CertainTemplate is { } t && t.Transform.Parent is null ? t : null;
        // For equal counts MaxBy keeps the first block, so both runs choose the same one as long
        // as the world's list is the same.
        var template = round.Level.Data[WorldName.Summerland].LevelBlockReferences
            .Select(r => (LevelBlock)round.Runtime.Assets.Load(r.Path, r.AssetType)!)
            .MaxBy(b => b.SceneObject.GetComponentsInChildren<IEntitySpawner>(includeInactive: true).Count(s => Certain(s) is not null))!;
        // Copies are counted per template, so a template used by two spawners must appear once, or
        // its copies would be added twice.
        var certain = template.SceneObject.GetComponentsInChildren<IEntitySpawner>(includeInactive: true)
            .Select(Certain).OfType<Entity>().Distinct().ToList();
        var before = certain.Sum(e => round.Runtime.CopiesAheadOf(e.SceneObject));

        var block = round.Runtime.Instantiate(template.SceneObject, new Vector3(400f, 0f, 0f), Quaternion.Identity);
        round.Step(2);

        var entities = new List<string>();
        // Instance is read by name from the spawner's concrete type, so a spawner with a certain
        // template but no such property makes the test fail here. A spawner that placed nothing is
        // passed over.
        foreach (var spawner in block.GetComponentsInChildren<IEntitySpawner>(includeInactive: true))
            if (Certain(spawner) is not null && spawner.GetType().GetProperty("Instance")!.GetValue(spawner) is Entity placed)
                entities.Add(StateDump.Of(placed.SceneObject));
        Assert.Empty(round.Errors);
        var dump = new System.Text.StringBuilder();
        Describe(block, "", dump);
        // Copies before less copies now gives the copies used: 5 before and 2 left means 3 taken.
        return (dump.ToString(), entities, before - certain.Sum(e => round.Runtime.CopiesAheadOf(e.SceneObject)));
    }

    [Fact]
    public void Every_kind_the_spawn_rules_can_draw_and_what_it_places_comes_from_copies_made_ahead_as_new_copies_would()
    {
        var built = DrawEveryKind(copiesAhead: false);
        var ahead = DrawEveryKind(copiesAhead: true);

        // Guards against a nearly empty list of kinds, with which the comparisons would pass while
        // testing little.
        Assert.True(built.Entities.Count > 20);
        Assert.Equal(built.Entities, ahead.Entities);
        // Every instance made, the drawn kinds' and what their spawners placed inside them (a kind
        // drawn and placed inside another too: two at once), was a copy made ahead.
        Assert.Equal(built.Templates.Select(t => (t.Name, t.Made)), ahead.Templates.Select(t => (t.Name, t.Made)));
        // The template list also holds what the spawners inside the kinds place, so it must be
        // longer than the list of drawn kinds.
        Assert.True(ahead.Templates.Count > built.Entities.Count);
        Assert.Contains(ahead.Templates, t => t.Made > 1);
        Assert.All(built.Templates, t => Assert.Equal((t.Name, t.Made, 0), t));
        Assert.All(ahead.Templates, t => Assert.Equal((t.Name, t.Made, t.Made), t));
    }

    // Each kind of every world's phase lists not yet in the pool, taken from it as a pick is, apart
    // from one another: the state of each, and for each kind, and each its spawners place, not yet in
    // the pool either, how many instances were made and how many copies made ahead were taken.
    private static (List<string> Entities, List<(string Name, int Made, int Taken)> Templates) DrawEveryKind(bool copiesAhead)
    {
        using var round = new RoundHost();
        if (!copiesAhead)
            UI.UiFixture.SetData(round.Level, "_blockCopiesAheadPerFrame", 0);
        round.Step(600);
        // A kind with instances in the pool could be handed out without a new one being made, so
        // only kinds with none are drawn.
        var kinds = round.Level.SpawnController!.Data.Values.SelectMany(d => d.PhaseData).SelectMany(p => p.Entities)
            .Distinct().Where(k => EntitiesPool.InstancesOf(k) == 0).ToList();
        // Adds the certain, free-standing templates of the spawners inside each kind, with the
        // same rule that none are pooled yet. A template that is both drawn and placed inside
        // another is listed once and later shows two instances.
        var templates = kinds.Concat(kinds.SelectMany(k => k.SceneObject.GetComponentsInChildren<IEntitySpawner>(includeInactive: true))
            .Select(s => s.CertainTemplate).OfType<Entity>().Where(t => t.Transform.Parent is null && EntitiesPool.InstancesOf(t) == 0)).Distinct().ToList();
        // Entry i belongs to templates[i]; it must be read before the draw, which uses the copies
        // up.
        var copies = templates.Select(t => round.Runtime.CopiesAheadOf(t.SceneObject)).ToList();

        // Places the kinds 12 units apart from x 400 on, so the fourth stands at 436, and they
        // keep clear of one another and of the level's start.
        var placed = kinds.Select((k, i) => SpawnController.GetEntity(k, new Vector3(400f + 12f * i, 2f, 0f), Quaternion.Identity)).ToList();
        round.Step(2);

        Assert.Empty(round.Errors);
        // The templates had no instances before the draw, so the pool's present number is the
        // number made. With 2 copies before, 0 left and 2 instances, made and taken are both 2.
        return ([.. placed.Select(e => e.Name + "\n" + StateDump.Of(e.SceneObject))],
            [.. templates.Select((t, i) => (t.Name, EntitiesPool.InstancesOf(t), copies[i] - round.Runtime.CopiesAheadOf(t.SceneObject)))]);
    }

    [Fact]
    public void A_boss_chests_new_cage_and_the_followers_its_first_frame_copies_are_copies_made_ahead_as_new_ones_would_be()
    {
        var built = PlaceCage(copiesAhead: false);
        var ahead = PlaceCage(copiesAhead: true);

        Assert.Equal(built.State, ahead.State);
        Assert.Equal((0, 0), built.Taken);
        // The pool makes it switched on, then places it: two stays in its first frame, each with its follower.
        Assert.Equal((1, 2), ahead.Taken);
    }

    // The cage of a Summerland boss chest, taken from the pool as its spawner takes it, two frames on: the
    // state of the cage and of its follower, and how many copies made ahead of each were taken.
    private static (string State, (int Cage, int Follower) Taken) PlaceCage(bool copiesAhead)
    {
        using var round = new RoundHost();
        if (!copiesAhead)
            UI.UiFixture.SetData(round.Level, "_blockCopiesAheadPerFrame", 0);
        round.Step(600);
        var arena = (LevelBlock)round.Runtime.Assets.Load("Summerland/Blocks/BossArena01", typeof(LevelBlock))!;
        var places = new List<(Entity Template, int Count)>();
        arena.GetComponentInChildren<Level.Chests.BossChestSpawner>(includeInactive: true)!.AddPlaced(places);
        // Single fails unless the chest spawner lists exactly one cage, so the counts below can't
        // belong to another entity.
        var cage = places.Select(p => p.Template).OfType<Units.Followers.FollowerCage>().Single();
        var follower = cage.FollowerTemplate!;
        int Copies(SceneObject o) => round.Runtime.CopiesAheadOf(o);
        // Both counts are taken before the cage is placed, since placing it and its first frames
        // use the copies.
        var before = (Copies(cage.SceneObject), Copies(follower));

        var placed = (Units.Followers.FollowerCage)SpawnController.GetEntity(cage, new Vector3(400f, 2f, 0f), Quaternion.Identity);
        round.Step(2);

        Assert.Empty(round.Errors);
        // The cage and its follower are dumped separately and joined, so a difference in either
        // one fails the comparison.
        return (StateDump.Of(placed.SceneObject) + "\n" + StateDump.Of(placed.Follower!.SceneObject),
            (before.Item1 - Copies(cage.SceneObject), before.Item2 - Copies(follower)));
    }

    /// <summary>
    /// Each block is placed, taken out and placed again, once destroyed in between and once handed
    /// to Retire. Boss arenas come back as the same instance, while Meadow01 does not even when
    /// handed to Retire; in each case the state must equal that of a fresh copy.
    /// </summary>
    [Theory]
    [InlineData("Summerland/Blocks/BossArena01", true)]
    [InlineData("Summerland/Blocks/BossArena02", true)]
    [InlineData("Summerland/Blocks/Meadow01", false)]
    public void A_block_kept_as_it_leaves_comes_back_as_a_new_copy_of_it_would(string path, bool keptWhole)
    {
        var copied = PlaceAgain(path, keep: false);
        var kept = PlaceAgain(path, keep: true);

        Assert.False(copied.Same);
        Assert.Equal(keptWhole, kept.Same);
        Assert.Equal(copied.Dump, kept.Dump);
    }

    // Volcano's entrance: its lava bubbles rise and burst; kept for the next trip only once their sparks are out,
    // and put back where they rise from. An adventure's exit: its portal's look breathes. Another block of
    // another world is not kept.
    [Theory]
    [InlineData("Volcano/Blocks/Entrance", 60, true)]
    [InlineData("Volcano/Blocks/Entrance", 600, false)]
    [InlineData("Volcano/Blocks/Entrance", 750, true)]
    [InlineData("Volcano/Blocks/Entrance", 1000, true)]
    [InlineData("Volcano/Blocks/AdventureExit", 100, true)]
    [InlineData("Jotunheim/Blocks/AdventureExit", 100, true)]
    [InlineData("Volcano/Blocks/Block02", 100, false)]
    public void A_block_kept_for_another_trip_comes_back_as_a_new_copy_has(string path, int frames, bool keptWhole)
    {
        // Both runs play the same number of frames before the block is taken out. The entrance is
        // kept after 60, 750 and 1000 frames but not after 600, so what counts is its state at
        // that moment and not how long it was played.
        var copied = PlaceAgain(path, keep: false, frames, off: true);
        var kept = PlaceAgain(path, keep: true, frames, off: true);

        Assert.False(copied.Same);
        Assert.Equal(keptWhole, kept.Same);
        Assert.Equal(copied.Dump, kept.Dump);
    }

    /// <summary>
    /// Retires three exits in turn, each switched off first. The third goes over the limit of two,
    /// and the oldest is the one destroyed.
    /// </summary>
    [Fact]
    public void Only_the_last_two_adventures_exits_are_kept_for_another_trip()
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        round.Step();
        var exits = new List<LevelBlock>();
        foreach (var path in new[] { "Volcano/Blocks/AdventureExit", "Jotunheim/Blocks/AdventureExit", "Ghostland/Blocks/AdventureExit" })
        {
            LevelBlock? placed = null;
            // The block arrives through the callback, possibly some frames later, so the test
            // steps until it is set.
            LevelController.InstantiateAsync(new LevelBlockReference(path), new Vector3(300f, 0f, 0f), b => placed = b);
            Assert.True(round.RunUntil(() => placed is not null, 10));
            placed!.SceneObject.SetActive(false);
            round.Level.Retire(placed, forAnotherTrip: true);
            exits.Add(placed);
        }
        round.Step(2);

        Assert.Equal([true, false, false], exits.Select(e => e.SceneObject.IsDestroyed));
        Assert.Empty(round.Errors);
    }

    // A block placed, played a while and taken out (as it leaves the chain, or destroyed; off, as a trip's end
    // leaves it), then placed again: its state.
    private static (string Dump, bool Same) PlaceAgain(string path, bool keep, int frames = 60, bool off = false)
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        round.Step();
        var reference = new LevelBlockReference(path);
        LevelBlock? first = null;
        LevelController.InstantiateAsync(reference, new Vector3(300f, 0f, 0f), b => first = b);
        Assert.True(round.RunUntil(() => first is not null, 10));
        round.Step(frames);
        if (off)
            first!.SceneObject.SetActive(false);
        // The same flag that switched the block off tells Retire that it is kept for another trip,
        // so the first theory tests a block leaving the chain and the second one the end of a
        // trip.
        if (keep)
            round.Level.Retire(first!, forAnotherTrip: off);
        else
            Assets.Scripts.Extentions.ExtentionMethods.SafeDestroy(first!.SceneObject);
        round.Step(2);

        LevelBlock? again = null;
        // Uses another position than the first placing, so a kept block has to be moved as well as
        // switched on to match a new copy.
        LevelController.InstantiateAsync(reference, new Vector3(400f, 0f, 0f), b => again = b);
        Assert.True(round.RunUntil(() => again is not null, 10));
        // Lets the first frames of the returned block run, so the dump also covers what it sets up
        // when it starts again.
        round.Step(3);
        Assert.Empty(round.Errors);
        // The dump shows whether the block looks new, and the identity check whether it is the
        // kept instance; the theories need both, as a fresh copy would match the dump on its own.
        return (StateDump.Of(again!.SceneObject), ReferenceEquals(first, again));
    }

    /// <summary>
    /// Writes one line per object, parents before children, each level indented by one more space:
    /// name, its own on or off switch, position, layer and component types, with disabled
    /// behaviours marked. Values inside the components are not written, so two objects can differ
    /// there and still read the same.
    /// </summary>
    private static void Describe(SceneObject o, string indent, System.Text.StringBuilder into)
    {
        into.Append(indent).Append(o.Name).Append(o.ActiveSelf ? " on " : " off ").Append(o.Transform.Position).Append(o.Layer);
        foreach (var c in o.Components)
            into.Append(' ').Append(c.GetType().Name).Append(c is Behaviour { Enabled: false } ? "(off)" : "");
        into.AppendLine();
        foreach (var child in o.Transform.Children)
            Describe(child.SceneObject, indent + " ", into);
    }
}
