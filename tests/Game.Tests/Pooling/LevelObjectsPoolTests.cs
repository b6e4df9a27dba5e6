/*
 * Checks how many level objects the pool keeps in play and waiting as worlds change and rounds
 * reset. A test registers a template with its settings, takes and releases copies through the
 * static pool methods, then triggers an event by setting the current world or calling GameReset.
 * Counts reads the pool's own records afterwards. The current world is static state, so it is set
 * to Summerland before each test and again after it.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.Pooling;

public sealed class LevelObjectsPoolTests : IDisposable
{
    private readonly GameTestHost _t = new();

    /// <summary>
    /// The field initializer has already built the host when this body runs, so the world is set
    /// with a game in place.
    /// </summary>
    public LevelObjectsPoolTests() => LevelController.CurrentWorldName.Value = WorldName.Summerland;

    public void Dispose()
    {
        // Done before the host goes, while the game that may react to the change still exists.
        LevelController.CurrentWorldName.Value = WorldName.Summerland;
        _t.Dispose();
    }

    private static IPoolableLevelObject Poolable(SceneObject template) => template.GetComponent<IPoolableLevelObject>()!;

    /// <summary>
    /// Records are keyed by the template's poolable component, not by its scene object, and are
    /// matched by reference. A template without a record gives (-1, -1), which cannot be mistaken
    /// for an empty record's (0, 0).
    /// </summary>
    private static (int Active, int Waiting) Counts(SceneObject template)
    {
        foreach (var (key, record) in LevelObjectsPool.Instance.PooledInstances)
            if (ReferenceEquals(key, Poolable(template)))
                return (record.ActiveInstances.Count, record.InactiveInstances.Count);
        return (-1, -1);
    }

    [Fact]
    public void World_change_keeps_templates_of_the_new_world_destroys_others_and_preloads_the_full_count()
    {
        var island = PoolFixtures.LevelTemplate("Island");
        var lavaRock = PoolFixtures.LevelTemplate("LavaRock");
        var pool = LevelObjectsPool.Instance;
        pool.InitializePoolable(island, new PoolableObjectSettings(false, true, 5, WorldName.Summerland, WorldName.Tropics));
        pool.InitializePoolable(lavaRock, new PoolableObjectSettings(false, true, 2, WorldName.Volcano));

        var inPlay = LevelObjectsPool.GetInstance(Poolable(island), true);
        // The first copy stays in play, so this call needs a second one. The next line takes that
        // same copy again, which leaves 1 in play and 1 waiting rather than 2 waiting.
        LevelObjectsPool.ReleaseInstance(LevelObjectsPool.GetInstance(Poolable(island), true));
        LevelObjectsPool.ReleaseInstance(LevelObjectsPool.GetInstance(Poolable(island), true));
        Assert.Equal((1, 1), Counts(island));

        LevelController.CurrentWorldName.Value = WorldName.Tropics;
        // Takes the full count, not the shortfall: 1 waiting + 4 new copies, all released.
        Assert.Equal((1, 5), Counts(island));

        // Volcano is not in the island's list: its 5 waiting copies go, while the one in play is
        // left alone.
        LevelController.CurrentWorldName.Value = WorldName.Volcano;
        Assert.Equal((1, 0), Counts(island));
        Assert.Equal((0, 2), Counts(lavaRock));
        Assert.True(inPlay.SceneComponent.IsAlive());

        // Leaving Volcano and coming back must end at 2 waiting again; copies kept from the first
        // visit would make it 4.
        LevelController.CurrentWorldName.Value = WorldName.Tropics;
        LevelController.CurrentWorldName.Value = WorldName.Volcano;
        Assert.Equal((0, 2), Counts(lavaRock));
    }

    [Fact]
    public void A_round_reset_destroys_only_waiting_instances_of_templates_marked_for_it()
    {
        var bridge = PoolFixtures.LevelTemplate("Bridge");
        var tree = PoolFixtures.LevelTemplate("Tree");
        var pool = LevelObjectsPool.Instance;
        // The two templates differ only in the first flag, so that flag alone decides which
        // waiting copy the reset destroys.
        pool.InitializePoolable(bridge, new PoolableObjectSettings(true, false, 0));
        pool.InitializePoolable(tree, new PoolableObjectSettings(false, false, 0));
        var bridgeInPlay = LevelObjectsPool.GetInstance(Poolable(bridge), true);
        LevelObjectsPool.ReleaseInstance(LevelObjectsPool.GetInstance(Poolable(bridge), true));
        LevelObjectsPool.ReleaseInstance(LevelObjectsPool.GetInstance(Poolable(tree), true));

        GameController.Instance.GameReset();

        Assert.Equal((1, 0), Counts(bridge));
        Assert.Equal((0, 1), Counts(tree));
        Assert.True(bridgeInPlay.SceneComponent.IsAlive());
    }

    [Fact]
    public void Unlisted_templates_are_reported_once_and_handled_with_defaults()
    {
        var rock = PoolFixtures.LevelTemplate("Rock");
        // Rock never went through InitializePoolable. Two uses, a round reset and a world change
        // each give the pool a chance to report it, yet one message is expected, and the single
        // copy outlives them all.
        LevelObjectsPool.ReleaseInstance(LevelObjectsPool.GetInstance(Poolable(rock), true));
        LevelObjectsPool.ReleaseInstance(LevelObjectsPool.GetInstance(Poolable(rock), true));
        GameController.Instance.GameReset();
        LevelController.CurrentWorldName.Value = WorldName.Ghostland;

        Assert.Equal(["Level pool has no settings for Rock; using defaults"], _t.Errors.Where(static e => e.StartsWith("Level pool", StringComparison.Ordinal)));
        Assert.Equal((0, 1), Counts(rock));
    }

    [Fact]
    public void A_template_without_a_poolable_component_is_skipped_with_an_error()
    {
        var plain = SceneObject.CreateDetached("Plain");
        LevelObjectsPool.Instance.InitializePoolable(plain, new PoolableObjectSettings());
        Assert.Equal(["Failed to detect IPoolable for: Plain (SceneObject)"], _t.Errors);
    }
}
