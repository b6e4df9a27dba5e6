/*
 * Tests bridges that collapse when touched, built from parts that a spawner lays in a row. Build
 * makes the bridge, a toucher or the hero's revival drives it, and steps of the round host let the
 * fall timer run. The static isGameStarted flag decides whether a collapse moves on, so the tests
 * that rely on the timer set it first. The last test leaves the timer aside and takes one part
 * through the pool by hand, to tie its delayed splash to the laying it belongs to.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;

namespace Korvane.Game.Tests.Scenery;

/// <summary>Collapsing bridges: part by part under the hero, all at once past it, rebuilt on a revive.</summary>
public sealed class BridgeTests : IDisposable
{
    private readonly RoundHost _round = new();

    public void Dispose() => _round.Dispose();

    /// <summary>
    /// Lays the parts one unit apart from x 300, so four parts stand at 300 to 303. The fields, the
    /// records and the trigger collider are all in place before the owner is activated, because
    /// activation creates the instances the tests read.
    /// </summary>
    private Bridge Build(string part, int parts, float period, out SceneObject owner)
    {
        var bridge = SceneryFixture.Spawner<Bridge>(new Vector3(300, 40, 0), out owner);
        SceneryFixture.SetField(bridge, "_bridgePart", SceneryFixture.Template<BridgePart>(_round.Runtime, part));
        SceneryFixture.SetField(bridge, "_bridgePartFallPeriod", period);
        var records = new List<PoolableObjectData>();
        for (var i = 0; i < parts; i++)
            records.Add(new PoolableObjectData { Position = new Vector3(i, 0, 0) });
        SceneryFixture.SetField(bridge, "_data", records);
        owner.AddComponent<BoxCollider>().IsTrigger = true;
        owner.SetActive(true);
        return bridge;
    }

    [Fact]
    public void Planks_fall_one_every_period_from_the_first_step_and_the_bridge_reports_once()
    {
        GameController.isGameStarted = true;
        var bridge = Build("Scenery/WoodPlank", 4, 0.5f, out _);
        var destroyed = 0;
        Bridge.Destroyed += _ => destroyed++;
        Assert.Equal(4, bridge.Instances.Count);
        var start = bridge.Instances[0].Transform.Position;
        // The toucher has no gravity, so it hangs over the first plank instead of falling with it,
        // and one contact has to bring down the whole bridge.
        Touchers.At(new Vector3(300, 40.5f, 0), radius: 0.3f);
        _round.Step(3);
        Assert.Equal(Bridge.State.Collapsing, bridge.CurrentState);
        _round.Step(6);
        // After nine steps the first plank has begun to fall but is less than one unit down, while
        // the second has not moved. Together these show that the planks go one per period, not all
        // at once.
        Assert.True(bridge.Instances[0].Transform.Position.Y < start.Y, $"{bridge.Instances[0].Transform.Position} {start}");
        Assert.True(bridge.Instances[0].Transform.Position.Y > start.Y - 1, $"{bridge.Instances[0].Transform.Position} {start}");
        Assert.Equal(start.Y, bridge.Instances[1].Transform.Position.Y, 3);
        _round.Step(60 * 2);
        Assert.Equal(Bridge.State.Collapsed, bridge.CurrentState);
        // One report stands for the whole bridge, not one for each of the four planks.
        Assert.Equal(1, destroyed);
    }

    [Fact]
    public void Past_the_bridge_everything_left_falls_at_once_and_only_one_report_follows()
    {
        GameController.isGameStarted = true;
        var bridge = Build("Scenery/IcePlank", 4, 0.5f, out var owner);
        var trigger = new SceneObject("Past") { Layer = (int)Layer.GameTrigger };
        trigger.Transform.SetParent(owner.Transform, worldPositionStays: false);
        // The owner is at x 300, so the trigger sits at 306, beyond the last slab at 303.
        trigger.Transform.LocalPosition = new Vector3(6, 0, 0);
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        trigger.AddComponent<BridgeDeconstructionTrigger>().Bridge = bridge;
        var destroyed = 0;
        Bridge.Destroyed += _ => destroyed++;

        var hero = Touchers.At(new Vector3(300, 40.5f, 0), radius: 0.3f);
        _round.Step(30);
        // The first slab has shattered, the second still hangs.
        Assert.False(bridge.Instances[0].SceneObject.GetComponent<Collider>()!.Enabled);
        Assert.True(bridge.Instances[1].SceneObject.GetComponent<Collider>()!.Enabled);
        // Jumps straight onto the trigger while later slabs still hang, so their fall within two
        // steps comes from the trigger and not from the period.
        hero.Transform.Position = new Vector3(306, 40, 0);
        _round.Step(2);
        Assert.All(bridge.Instances, part => Assert.False(part.SceneObject.GetComponent<Collider>()!.Enabled));
        Assert.Equal(Bridge.State.Collapsed, bridge.CurrentState);
        // Leaving the trigger and entering it again must not report a second time.
        hero.Transform.Position = new Vector3(320, 40, 0);
        _round.Step(2);
        hero.Transform.Position = new Vector3(306, 40, 0);
        _round.Step(60);
        Assert.Equal(1, destroyed);
    }

    [Fact]
    public void A_hero_revived_after_falling_with_the_bridge_finds_it_whole_with_planks_reset()
    {
        GameController.isGameStarted = true;
        var bridge = Build("Scenery/WoodPlank", 3, 0.2f, out _);
        Touchers.At(new Vector3(300, 40.5f, 0), radius: 0.3f);
        _round.Step(60);
        Assert.Equal(Bridge.State.Collapsed, bridge.CurrentState);
        var fallen = bridge.Instances[0];
        // A fallen plank is left to physics, which is the state the revival has to undo.
        Assert.False(fallen.SceneObject.GetComponent<Body>()!.IsKinematic);

        _round.Hero.Revive();
        // No step runs between the revival and these checks, so the rebuild has to finish within
        // the Revive call.
        Assert.Equal(Bridge.State.Intact, bridge.CurrentState);
        Assert.Equal(3, bridge.Instances.Count);
        foreach (var part in bridge.Instances)
        {
            // A relaid plank must be kinematic again, or gravity would pull it down before anyone
            // steps on it. Height and angle show that the fall left no trace in its pose.
            Assert.True(part.SceneObject.GetComponent<Body>()!.IsKinematic);
            Assert.Equal(40f, part.Transform.Position.Y, 3);
            Assert.Equal(0f, part.Transform.Angle, 3);
        }
    }

    [Fact]
    public void A_collapse_stands_still_while_no_round_runs()
    {
        GameController.isGameStarted = false;
        var bridge = Build("Scenery/LavaCrust", 3, 0.2f, out _);
        Touchers.At(new Vector3(300, 40.5f, 0), radius: 0.3f);
        _round.Step(60);
        // The touch is registered even without a round, but the first crust stays in Idle though
        // far more than its 0.2 period is meant to cover has been stepped.
        Assert.Equal(Bridge.State.Collapsing, bridge.CurrentState);
        Assert.Equal("Idle", bridge.Instances[0].SceneObject.GetComponent<Animator>()!.CurrentState.Name);
        // Starting the round is enough to release the first crust, with no new touch needed.
        GameController.isGameStarted = true;
        _round.Step(2);
        Assert.Equal("DropDown", bridge.Instances[0].SceneObject.GetComponent<Animator>()!.CurrentState.Name);
    }

    [Fact]
    public void A_sunk_crust_splashes_when_its_time_comes_unless_it_has_been_laid_again_since()
    {
        // The same template that Build gives the bridge, so that GetInstance below draws on the
        // pool its crust goes back to.
        var template = SceneryFixture.Template<BridgePart>(_round.Runtime, "Scenery/LavaCrust");
        var bridge = Build("Scenery/LavaCrust", 1, 0.2f, out var owner);
        var crust = bridge.Instances[0];
        var splash = crust.Transform.Find("Splash")!.GetComponent<ParticleSystem>()!;

        // Given back before its splash: it still splashes, where it sank.
        crust.DropDown();
        LevelObjectsPool.ReleaseInstance(crust);
        _round.RunSeconds(0.6f);
        Assert.True(splash.ParticleCount > 0);

        // Laid again in another bridge before its splash: the old splash is not its to make.
        var again = (BridgePart)LevelObjectsPool.GetInstance(template, activateInstance: true);
        // The rest of the test depends on getting this very crust back, since the splash watched
        // belongs to it.
        Assert.Same(crust, again);
        again.Setup(new PoolableObjectData());
        again.DropDown();
        LevelObjectsPool.ReleaseInstance(again);
        // Takes a crust out and lays it again before any time has passed since the second drop, so
        // that drop's splash is still pending.
        var third = (BridgePart)LevelObjectsPool.GetInstance(template, activateInstance: true);
        third.Setup(new PoolableObjectData());
        // Removes the particles of the first splash, so that a count above zero could only come
        // from the second drop.
        splash.Clear();
        _round.RunSeconds(0.6f);
        Assert.Equal(0, splash.ParticleCount);
        Assert.Empty(_round.Errors);
        owner.SetActive(false);
    }
}
