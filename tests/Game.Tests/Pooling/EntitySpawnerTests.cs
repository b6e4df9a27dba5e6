/*
 * Runs a test spawner through enabling, disabling, declining and detaching to pin down who holds
 * an entity at each moment. PoolFixtures builds the spawner inactive, so SetActive(true) in a test
 * is what places the entity, and SetActive(false) only starts the release. The release takes
 * effect in a later frame, so the tests step the host before they look for it. EntitiesPool is
 * reached statically, and its spawner map is checked along with the spawner's own Instance.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.Pooling;

public sealed class EntitySpawnerTests : IDisposable
{
    private readonly GameTestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Enabling_places_an_entity_at_the_spawner_and_disabling_releases_it_one_frame_later()
    {
        var spawner = PoolFixtures.Spawner(PoolFixtures.EntityTemplate("Coin"), new Vector3(3, 1, 0));
        spawner.SceneObject.SetActive(true);
        var coin = spawner.Instance!;
        Assert.Equal(new Vector3(3, 1, 0), coin.PositionWhenEnabled);
        Assert.Same(spawner.Transform, coin.Transform.Parent);

        spawner.SceneObject.SetActive(false);
        Assert.Same(coin, spawner.Instance);
        _t.Step();
        Assert.Null(spawner.Instance);
        Assert.Equal(1, coin.Resets);
        Assert.Same(EntitiesPool.Instance.Transform, coin.Transform.Parent);
    }

    [Fact]
    public void Disable_and_enable_within_a_frame_never_runs_the_release_and_places_anew()
    {
        var spawner = PoolFixtures.Spawner(PoolFixtures.EntityTemplate("Coin"), Vector3.Zero);
        spawner.SceneObject.SetActive(true);
        var first = spawner.Instance!;
        spawner.SceneObject.SetActive(false);
        spawner.SceneObject.SetActive(true);
        var second = spawner.Instance!;
        _t.Step(3);

        // One reset after three more frames shows that nothing left over from the disable resets
        // the first entity again.
        Assert.Equal(1, first.Resets);
        Assert.Same(second, spawner.Instance);
        Assert.True(second.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_entity_that_declines_stays_in_play_and_its_later_release_clears_the_spawner_once()
    {
        var spawner = PoolFixtures.Spawner(PoolFixtures.EntityTemplate("Monster"), Vector3.Zero);
        spawner.SceneObject.SetActive(true);
        var monster = spawner.Instance!;
        // Makes ProbeEntity.TryDespawn return without calling its base, so the spawner's release
        // has no effect on the monster.
        monster.DeclineDespawn = true;
        spawner.SceneObject.SetActive(false);
        _t.Step();
        Assert.Null(spawner.Instance);
        // The spawner has let go, but the pool's map still leads from the monster to it. The
        // explicit release below has to remove that entry without an error.
        Assert.Same(spawner, EntitiesPool.EntitySpawners[monster]);

        EntitiesPool.ReleaseInstance(monster);
        Assert.Equal(1, monster.Resets);
        Assert.Empty(EntitiesPool.EntitySpawners);
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void A_detaching_spawner_leaves_the_entity_where_it_was_placed_when_the_block_moves()
    {
        var block = new SceneObject("Block");
        var spawner = PoolFixtures.Spawner(PoolFixtures.EntityTemplate("Chest"), new Vector3(5, 0, 0), detach: true);
        spawner.Transform.SetParent(block.Transform);
        spawner.SceneObject.SetActive(true);
        var chest = spawner.Instance!;
        // The block moves only after the placement, so a chest still parented under it would be
        // carried along.
        block.Transform.Position = new Vector3(100, 0, 0);

        Assert.Null(chest.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), chest.Transform.Position);
    }
}
