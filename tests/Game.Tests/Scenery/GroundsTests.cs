/*
 * Places bounceable grounds through their spawners and checks size, movement and reaction to
 * bodies. Place does the shared work: it builds the spawner, writes its template and single
 * record, switches the owner on and returns the instance. Platform and chandelier are checked at
 * once, since their size is applied during placement. Islands and balloons need stepped frames,
 * because animation and contacts develop over time.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;

namespace Korvane.Game.Tests.Scenery;

/// <summary>The grounds the hero bounces on: sized platforms, chandeliers, moving and drifting islands, balloons.</summary>
public sealed class GroundsTests : IDisposable
{
    private readonly RoundHost _round = new();

    public void Dispose() => _round.Dispose();

    /// <summary>
    /// The record is written before the owner is switched on, as that is when the instance is made
    /// and sized from it. Callers pass records at zero, so the instance stands at the given point.
    /// </summary>
    private TInstance Place<TSpawner, TInstance, TData>(string template, Vector3 at, TData record)
        where TSpawner : IdenticalPoolableObjectsSpawner<TInstance, TData>, new()
        where TInstance : Component, IPoolableLevelObject
        where TData : PoolableObjectData
    {
        var spawner = SceneryFixture.Spawner<TSpawner>(at, out var owner);
        SceneryFixture.SetField(spawner, "_template", SceneryFixture.Template<TInstance>(_round.Runtime, template));
        SceneryFixture.SetField(spawner, "_data", new List<TData> { record });
        owner.SetActive(true);
        return spawner.Instances[0];
    }

    /// <summary>
    /// The expected shadow follows from the size: its x scale is the width over 2.625, so 5.25
    /// gives 2, and its y is half the height downwards, so 2.44 gives -1.22.
    /// </summary>
    [Theory]
    [InlineData(5.25f, 2.44f, true, 2f, -1.22f)]
    [InlineData(2.625f, 0.61f, false, 1f, -0.305f)]
    public void A_platform_takes_its_size_and_a_shadow_scaled_to_its_width(float width, float height, bool shadow, float shadowScaleX, float shadowY)
    {
        var record = SceneryFixture.Record<PlatformData>(Vector3.Zero, ("_size", new Vector2(width, height)), ("_hasShadow", shadow));
        var platform = Place<PlatformsSpawner, Platform, PlatformData>("Scenery/Platform", new Vector3(300, 40, 0), record);
        Assert.Equal(new Vector2(width, height), platform.SceneObject.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(new Vector2(width, height), platform.SceneObject.GetComponent<SpriteRenderer>()!.Size);
        // The shadow is measured even when it is switched off, as in the second row: its scale and
        // place follow the size regardless of the flag.
        var shadowObject = platform.Transform.Find("Shadow")!;
        Assert.Equal(shadowScaleX, shadowObject.LocalScale.X, 3);
        Assert.Equal(shadowY, shadowObject.LocalPosition.Y, 3);
        Assert.Equal(shadow, shadowObject.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_chandelier_hangs_its_lamp_at_the_chains_end_and_comes_back_upright()
    {
        var record = SceneryFixture.Record<ChandelierData>(Vector3.Zero, ("_size", new Vector2(0.2f, 3f)));
        var chandelier = Place<ChandeliersSpawner, Chandelier, ChandelierData>("Scenery/Chandelier", new Vector3(300, 40, 0), record);
        var basement = chandelier.Transform.Find("Basement")!;
        // The lamp hangs by the chain's full length, 3, below the chandelier's origin.
        Assert.Equal(-3f, basement.LocalPosition.Y, 3);
        Assert.Equal(new Vector2(0.2f, 3f), chandelier.Transform.Find("Chain")!.GetComponent<SpriteRenderer>()!.Size);
        // Tilts the lamp as a swing would, then calls the pool's reset directly; without it a
        // reused chandelier would hang askew.
        basement.Rotation = Transform.FromAngle(30);
        ((IPoolableObject)chandelier).ResetObject();
        Assert.Equal(0f, basement.Angle, 3);
    }

    [Fact]
    public void A_moving_island_starts_one_of_its_moves_within_a_moment_and_a_still_one_never()
    {
        var moving = Place<IslandsSpawner, Island, IslandData>("Scenery/FloatingIsland", new Vector3(300, 40, 0), SceneryFixture.Record<IslandData>(Vector3.Zero, ("_isMoving", true)));
        var still = Place<IslandsSpawner, Island, IslandData>("Scenery/FloatingIsland", new Vector3(320, 40, 0), SceneryFixture.Record<IslandData>(Vector3.Zero, ("_isMoving", false)));
        // Two readings bracket the start: state 0 after 0.15 s, and state 1 or 2 by 0.85 s. Either
        // move is accepted.
        _round.RunSeconds(0.15f);
        Assert.Equal(0, moving.Animator!.GetInteger("State"));
        _round.RunSeconds(0.7f);
        Assert.Contains(moving.Animator.GetInteger("State"), new[] { 1, 2 });
        Assert.Equal(0, still.Animator!.GetInteger("State"));
    }

    [Fact]
    public void A_drifting_island_turns_once_at_each_barrier_it_touches()
    {
        var raft = Place<IslandsSpawner, Island, IslandData>("Scenery/DriftingIsland", new Vector3(300, 40, 0), SceneryFixture.Record<IslandData>(Vector3.Zero));
        var mover = raft.SceneObject.GetComponent<IslandHorizontalMover>()!;
        // The walls are 2 wide, so their inner faces stand at 297.4 and 302.6, each 2.6 from the
        // island's start.
        foreach (var x in new[] { 296.4f, 303.6f })
        {
            var wall = new SceneObject("Wall") { Layer = (int)Layer.Ground };
            wall.Transform.Position = new Vector3(x, 40, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector2(2, 4);
        }
        var turns = 0;
        var speed = mover.MovementSpeed.X;
        var lowest = 300f;
        var highest = 300f;
        for (var f = 0; f < 60 * 8; f++)
        {
            _round.Step();
            // A change of sign in the speed counts as one turn. Turning twice at one barrier would
            // restore the old course, and the island would push on past the bounds checked below.
            if (MathF.Sign(mover.MovementSpeed.X) != MathF.Sign(speed))
                turns++;
            speed = mover.MovementSpeed.X;
            lowest = MathF.Min(lowest, raft.Transform.Position.X);
            highest = MathF.Max(highest, raft.Transform.Position.X);
        }
        Assert.True(turns >= 3, $"{turns} turns");
        // Narrower than the gap between the walls, since the island's own width keeps its centre
        // away from them.
        Assert.True(lowest > 298f && highest < 302f, $"drifted over {lowest}..{highest}");
    }

    [Fact]
    public void A_balloon_squeezes_under_a_landing_and_swells_back_after_the_last_body_leaves()
    {
        var balloon = (Balloon)Place<IslandsSpawner, Island, IslandData>("Scenery/Balloon", new Vector3(300, 40, 0), SceneryFixture.Record<IslandData>(Vector3.Zero));
        // A body at the balloon's side, below its origin, touches without landing, and must not
        // squeeze it.
        var side = Touchers.At(new Vector3(301.3f, 39.75f, 0), radius: 0.3f);
        _round.Step(3);
        Assert.False(balloon.IsSqueezing);
        SceneObject.Destroy(side);
        _round.Step(10);

        // Falls from the same point as the hero below but on the FX layer, so the two cases differ
        // in layer and not in motion.
        var coin = Touchers.At(new Vector3(300, 40.3f, 0), Layer.FX, radius: 0.3f);
        coin.GetComponent<Body>()!.GravityScale = 1f;
        _round.Step(10);
        Assert.False(balloon.IsSqueezing);
        SceneObject.Destroy(coin);

        var hero = Touchers.At(new Vector3(300, 40.3f, 0), radius: 0.3f);
        hero.GetComponent<Body>()!.GravityScale = 1f;
        _round.Step(10);
        Assert.True(balloon.IsSqueezing);
        Assert.Equal("Squeeze", balloon.Animator!.CurrentState.Name);
        SceneObject.Destroy(hero);
        // Three frames, about 0.05 s, after the last body has gone the balloon is still squeezed;
        // the further 0.15 s takes it past its delay. This keeps a brief loss of contact from
        // swelling it.
        _round.Step(3);
        Assert.True(balloon.IsSqueezing);
        _round.RunSeconds(0.15f);
        Assert.False(balloon.IsSqueezing);
        Assert.Equal("Expand", balloon.Animator.CurrentState.Name);
    }
}
