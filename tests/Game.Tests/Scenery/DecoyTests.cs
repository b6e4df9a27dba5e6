/*
 * Plays boss arena decoys through a whole life: taken from EntitiesPool, hit by a boss, put away
 * after a wait and taken again. The tests share one RoundHost, whose runtime supplies the prefabs,
 * the physics steps and the clock. Place takes a decoy from the pool, a spawned OrkKing smashes it
 * within a few steps, and a later Place shows whether the returned instance was restored. A
 * contact needs stepped frames before its effects can be read, so spawning is followed by Step.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;
using Korvane.Level.Decoys;

namespace Korvane.Game.Tests.Scenery;

/// <summary>The props of the boss arenas: only a boss smashes them, and the pool gets them back whole.</summary>
public sealed class DecoyTests : IDisposable
{
    private readonly RoundHost _round = new();

    public void Dispose() => _round.Dispose();

    /// <summary>
    /// Goes through the pool rather than Instantiate, so a second call for the same path can hand
    /// back an instance that was released earlier. The cast fails if the prefab's decoy is not of
    /// type T.
    /// </summary>
    private T Place<T>(string path, Vector3 at) where T : BossDecoy =>
        (T)EntitiesPool.GetInstance(SceneryFixture.Template<T>(_round.Runtime, path), at, Quaternion.Identity, activateInstance: true);

    [Fact]
    public void A_boss_throws_the_fallen_warriors_about_while_the_hero_passes_them_by()
    {
        var decoy = Place<FallenWarriorsDecoy>("Level/Decoys/FallenWarriors", new Vector3(300, 40, 0));
        var warriors = decoy.GetComponentsInChildren<Body>();
        var dust = decoy.Transform.Find("Dust")!.SceneObject;

        // The hero's body stands within the decoy for three frames, enough for a contact to be
        // reported, and is destroyed so that what follows can come from the boss alone.
        var hero = Touchers.At(new Vector3(300, 40.8f, 0), radius: 0.3f);
        _round.Step(3);
        Assert.All(warriors, w => Assert.True(w.IsKinematic));
        Assert.False(dust.ActiveSelf);
        SceneObject.Destroy(hero);

        var boss = _round.Runtime.Instantiate(_round.Runtime.Assets.Load<SceneObject>("Monsters/Bosses/OrkKing"), new Vector3(300, 40.2f, 0), Quaternion.Identity);
        _round.Step(3);
        Assert.All(warriors, w => Assert.False(w.IsKinematic));
        Assert.True(dust.ActiveSelf);
        // The collider goes off with the hit, so a smashed decoy cannot be touched a second time
        // while it waits to be put away.
        Assert.False(decoy.SceneObject.GetComponent<Collider>()!.Enabled);
        SceneObject.Destroy(boss);
        // Five seconds of game time, stretched by the slow motion of the hit.
        _round.RunSeconds(8f);
        Assert.False(decoy.SceneObject.ActiveSelf);
        Assert.Equal(1f, _round.Runtime.Clock.TimeScale);
        // Out of play as a destroyed one, and back in the pool for the next arena.
        Assert.True(decoy.IsAlive());
        // Being inactive is not proof enough: the decoy must stand in the pool's waiting list, or
        // the next arena could not get it.
        Assert.Contains(EntitiesPool.Instance.PooledInstances, r => r.Value.InactiveInstances.Contains(decoy));
    }

    [Theory]
    [InlineData("Level/Decoys/FallenWarriors")]
    [InlineData("Level/Decoys/PrincessDecoy")]
    public void A_decoy_smashed_for_good_comes_back_in_the_next_arena_as_a_new_one(string path)
    {
        var decoy = Place<BossDecoy>(path, new Vector3(300, 40, 0));
        var boss = _round.Runtime.Instantiate(_round.Runtime.Assets.Load<SceneObject>("Monsters/Bosses/OrkKing"), new Vector3(300, 40.2f, 0), Quaternion.Identity);
        _round.Step(3);
        SceneObject.Destroy(boss);
        _round.RunSeconds(8f);

        var at = new Vector3(500, 40, 0);
        // Order matters here: the first call must take the waiting decoy, so that the second finds
        // it in use and yields another instance as the yardstick. Both stand at the same point,
        // which keeps position from making their dumps differ.
        var again = Place<BossDecoy>(path, at);
        var fresh = Place<BossDecoy>(path, at);
        Assert.Same(decoy, again);
        Assert.NotSame(decoy, fresh);
        // Compares right after placing, then after one and two frames, so a leftover that shows
        // itself only once the decoy runs is caught as well.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(StateDump.Of(fresh.SceneObject), StateDump.Of(again.SceneObject));
            Assert.Equal(StateDump.Listeners(fresh.SceneObject), StateDump.Listeners(again.SceneObject));
            _round.Step();
        }
        Assert.Empty(_round.Errors);
    }

    [Fact]
    public void A_smashed_decoy_given_back_within_its_wait_comes_back_whole_in_the_next_arena_and_is_smashed_again()
    {
        var decoy = Place<FallenWarriorsDecoy>("Level/Decoys/FallenWarriors", new Vector3(300, 40, 0));
        var warriors = decoy.GetComponentsInChildren<Body>();
        // Offsets from the decoy, taken before the hit, stay comparable when it is placed again
        // 200 units further on.
        var offsets = warriors.Select(w => w.Transform.Position - decoy.Transform.Position).ToArray();
        var collider = decoy.SceneObject.GetComponent<Collider>()!;
        var boss = _round.Runtime.Instantiate(_round.Runtime.Assets.Load<SceneObject>("Monsters/Bosses/OrkKing"), new Vector3(300, 40.2f, 0), Quaternion.Identity);
        _round.Step(3);
        SceneObject.Destroy(boss);
        // One second is within the wait, so the decoy is still out with its warriors loose when it
        // is released by hand.
        _round.RunSeconds(1f);
        Assert.All(warriors, w => Assert.False(w.IsKinematic));

        EntitiesPool.ReleaseInstance(decoy, suppressError: false);
        var again = Place<FallenWarriorsDecoy>("Level/Decoys/FallenWarriors", new Vector3(500, 40, 0));
        Assert.Same(decoy, again);
        Assert.True(collider.Enabled);
        Assert.All(warriors, w => Assert.True(w.IsKinematic));
        for (var i = 0; i < warriors.Length; i++)
            Assert.True(Vector3.Distance(offsets[i], warriors[i].Transform.Position - again.Transform.Position) < 0.01f, $"warrior {i} out of place");
        Assert.False(again.Transform.Find("Dust")!.SceneObject.ActiveSelf);
        // Past the first hit's wait it is still there, and the next boss smashes it.
        _round.RunSeconds(6f);
        // The wait begun by the first hit must have ended with the release; were it still running,
        // it would take the decoy out of the second arena.
        Assert.True(again.IsAlive());
        // A hit at the new place proves that the collider, the bodies and the decoy's own record
        // of being smashed were all reset.
        _round.Runtime.Instantiate(_round.Runtime.Assets.Load<SceneObject>("Monsters/Bosses/OrkKing"), new Vector3(500, 40.2f, 0), Quaternion.Identity);
        _round.Step(3);
        Assert.False(collider.Enabled);
        Assert.All(warriors, w => Assert.False(w.IsKinematic));
    }

    [Fact]
    public void A_princess_decoy_given_back_unhit_comes_back_as_it_stood()
    {
        var decoy = Place<PrincessDecoy>("Level/Decoys/PrincessDecoy", new Vector3(300, 40, 0));
        // Looked up before the release and read after the second placement, so the check concerns
        // the very renderer that went through the pool.
        var figure = decoy.Transform.Find("Figure")!.GetComponent<SpriteRenderer>()!;
        EntitiesPool.ReleaseInstance(decoy, suppressError: false);
        var again = Place<PrincessDecoy>("Level/Decoys/PrincessDecoy", new Vector3(310, 40, 0));
        Assert.Same(decoy, again);
        Assert.True(figure.Enabled);
        Assert.False(again.Transform.Find("Hearts")!.SceneObject.ActiveSelf);
    }
}
