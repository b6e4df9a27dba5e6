/*
 * Tests the life of pooled instances: EntitiesPool hands out copies of a template, takes them back
 * with a reset, and keeps track of which spawner placed which entity. ProbeEntity records resets
 * and its position on enabling, which makes the pool's steps visible to the assertions. The later
 * tests cover releases the pool must refuse, the clearing of spawners at a round reset, and steady
 * use without allocation.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.Pooling;

public sealed class EntitiesPoolTests : IDisposable
{
    private readonly GameTestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Released_instances_are_reused_first_in_first_out_and_reset()
    {
        var template = PoolFixtures.EntityTemplate("Coin");
        var a = EntitiesPool.GetInstance(template, true);
        var b = EntitiesPool.GetInstance(template, true);
        Assert.NotSame(a, b);
        // The order of release matters: a goes back first and so must come out first, where a
        // last-in, first-out pool would hand out b.
        EntitiesPool.ReleaseInstance(a);
        EntitiesPool.ReleaseInstance(b);
        Assert.Equal(1, a.Resets);
        Assert.False(a.SceneObject.ActiveSelf);
        // Waiting instances are parented to the pool's own object, which the child count in the
        // last test relies on.
        Assert.Same(EntitiesPool.Instance.Transform, a.Transform.Parent);

        Assert.Same(a, EntitiesPool.GetInstance(template, true));
        Assert.Same(b, EntitiesPool.GetInstance(template, false));
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Empty(_t.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_takes_the_requested_active_state_whatever_the_template(bool templateActive)
    {
        // The requested state has to win in all four combinations, for example an inactive copy of
        // an active template.
        var template = PoolFixtures.EntityTemplate("Chest", templateActive);
        Assert.True(EntitiesPool.GetInstance(template, true).SceneObject.ActiveInHierarchy);
        Assert.False(EntitiesPool.GetInstance(template, false).SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_placed_take_is_in_place_before_its_enable_step()
    {
        var template = PoolFixtures.EntityTemplate("Monster");
        var at = new Vector3(4, 2, 0);
        var e = EntitiesPool.GetInstance(template, at, Quaternion.Identity, true);
        // Compares the position noted on enabling, not the current one, so moving the entity after
        // activation would fail.
        Assert.Equal(at, e.PositionWhenEnabled);
    }

    [Fact]
    public void Releasing_what_no_pool_made_logs_unless_suppressed_and_a_destroyed_instance_is_forgotten()
    {
        // Made without the pool, so there is no template to return it to.
        var stray = new SceneObject("Stray").AddComponent<ProbeEntity>();
        EntitiesPool.ReleaseInstance(stray, suppressError: true);
        Assert.Empty(_t.Errors);
        EntitiesPool.ReleaseInstance(stray);
        Assert.Equal(["Failed to release instance Stray | " + stray.GetHashCode() + ": no original object found!"], _t.Errors);

        var template = PoolFixtures.EntityTemplate("Coin");
        var doomed = EntitiesPool.GetInstance(template, true);
        SceneObject.Destroy(doomed.SceneObject);
        // Lets a frame pass after the destruction, before the pool is offered the instance.
        _t.Step();
        EntitiesPool.ReleaseInstance(doomed);
        // No reset was run on the destroyed instance, and the next take must yield another one.
        Assert.Equal(0, doomed.Resets);
        Assert.NotSame(doomed, EntitiesPool.GetInstance(template, true));

        // The stray release above left an error in the log, which would spoil the count below.
        _t.LogSink.Clear();
        var twice = EntitiesPool.GetInstance(template, true);
        EntitiesPool.ReleaseInstance(twice);
        EntitiesPool.ReleaseInstance(twice);
        // The first release is accepted in silence and only the second one logs.
        Assert.Single(_t.Errors);
    }

    [Fact]
    public void A_registered_entity_released_by_the_pool_is_unregistered_and_its_spawner_cleared_once()
    {
        var template = PoolFixtures.EntityTemplate("Coin");
        var spawner = PoolFixtures.Spawner(template, Vector3.Zero);
        spawner.SceneObject.SetActive(true);
        var placed = spawner.Instance!;
        Assert.Same(spawner, EntitiesPool.EntitySpawners[placed]);

        EntitiesPool.ReleaseInstance(placed);
        Assert.Null(spawner.Instance);
        Assert.False(EntitiesPool.EntitySpawners.ContainsKey(placed));
        // Exactly one reset shows that clearing the spawner didn't release the entity a second
        // time.
        Assert.Equal(1, placed.Resets);
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void Before_a_round_reset_every_spawner_forgets_its_entity_but_an_entity_in_view_may_stay()
    {
        var template = PoolFixtures.EntityTemplate("Coin");
        var plain = PoolFixtures.Spawner(template, Vector3.Zero);
        plain.SceneObject.SetActive(true);
        var monsters = PoolFixtures.Spawner(PoolFixtures.EntityTemplate("Monster"), Vector3.One);
        monsters.SceneObject.SetActive(true);
        var coin = plain.Instance!;
        var monster = monsters.Instance!;
        // This entity refuses to be despawned, so the reset must leave it active although its
        // spawner lets go of it.
        monster.DeclineDespawn = true;
        _ = EntitiesPool.Instance;
        _t.Step();

        GameController.Instance.GameReset();

        Assert.Empty(EntitiesPool.EntitySpawners);
        Assert.Null(plain.Instance);
        Assert.Null(monsters.Instance);
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.True(monster.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Ten_thousand_take_release_cycles_stay_at_the_high_water_mark_without_allocating()
    {
        var template = PoolFixtures.EntityTemplate("Coin");
        var held = new ProbeEntity[3];
        void Cycle()
        {
            for (var i = 0; i < held.Length; i++)
                held[i] = EntitiesPool.GetInstance(template, true);
            for (var i = 0; i < held.Length; i++)
                EntitiesPool.ReleaseInstance(held[i]);
        }
        // Warm-up: the first cycle creates the three copies, and one-time costs such as growing
        // collections are paid before measuring starts.
        for (var i = 0; i < 50; i++)
            Cycle();
        // Counts this thread only, so allocations by other threads don't disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
            Cycle();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // After 30,000 measured takes there are still three copies, as many as were ever held at
        // once, all back under the pool.
        Assert.Equal(3, EntitiesPool.Instance.Transform.ChildCount);
    }
}
