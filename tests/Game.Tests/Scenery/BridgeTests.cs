using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;

namespace Korvane.Game.Tests.Scenery;

/// <summary>Collapsing bridges: part by part under the hero, all at once past it, rebuilt on a revive.</summary>
public sealed class BridgeTests : IDisposable
{
    private readonly RoundHost _round = new();

    public void Dispose() => _round.Dispose();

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
        Touchers.At(new Vector3(300, 40.5f, 0), radius: 0.3f);
        _round.Step(3);
        Assert.Equal(Bridge.State.Collapsing, bridge.CurrentState);
        _round.Step(6);
        Assert.True(bridge.Instances[0].Transform.Position.Y < start.Y, $"{bridge.Instances[0].Transform.Position} {start}");
        Assert.True(bridge.Instances[0].Transform.Position.Y > start.Y - 1, $"{bridge.Instances[0].Transform.Position} {start}");
        Assert.Equal(start.Y, bridge.Instances[1].Transform.Position.Y, 3);
        _round.Step(60 * 2);
        Assert.Equal(Bridge.State.Collapsed, bridge.CurrentState);
        Assert.Equal(1, destroyed);
    }
}
