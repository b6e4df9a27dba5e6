/*
 * Checks the contract between scenery spawners and LevelObjectsPool. Switching the owner on takes
 * one instance per record; switching it off gives them back a frame later, along with the children
 * that records attach to them. Build makes a spawner around a bare template registered in the
 * pool, and Waiting reads how many instances of a template stand idle there. The last test uses a
 * real block and whole rounds, to see that nothing stays in play after a reset and that a world's
 * stock is kept between visits.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;

namespace Korvane.Game.Tests.Scenery;

/// <summary>Scenery spawners: one pooled instance per record while their block is on, given back when it goes.</summary>
public sealed class PoolableObjectsSpawnerTests : IDisposable
{
    private readonly RoundHost _round = new();

    public void Dispose()
    {
        // The world is static and the last test changes it, so it is put back before the round
        // goes.
        LevelController.CurrentWorldName.Value = WorldName.Summerland;
        _round.Dispose();
    }

    /// <summary>
    /// Returns with the owner still off, so the caller decides when placement happens. The template
    /// is registered with the pool first, as the spawner draws its instances from there.
    /// </summary>
    private SimplePoolableObjectsSpawner Build(out SceneObject owner, params SimplePoolableObjectData[] records)
    {
        var spawner = SceneryFixture.Spawner<SimplePoolableObjectsSpawner>(new Vector3(300, 40, 0), out owner);
        var template = SceneObject.CreateDetached("Stone").AddComponent<SimplePoolableObject>();
        LevelObjectsPool.Instance.InitializePoolable(template.SceneObject, new PoolableObjectSettings());
        SceneryFixture.SetField(spawner, "_template", template);
        SceneryFixture.SetField(spawner, "_data", records.ToList());
        return spawner;
    }

    /// <summary>
    /// Compares keys by reference, so a different template with equal content does not match.
    /// Returns -1 for a template the pool does not know, which differs from 0, known but with none
    /// idle.
    /// </summary>
    private static int Waiting(IPoolableObject template)
    {
        foreach (var (key, record) in LevelObjectsPool.Instance.PooledInstances)
            if (ReferenceEquals(key, template))
                return record.InactiveInstances.Count;
        return -1;
    }

    [Fact]
    public void Records_are_placed_under_the_spawner_and_go_back_one_frame_after_it_is_switched_off()
    {
        var spawner = Build(out var owner,
            SceneryFixture.Record<SimplePoolableObjectData>(new Vector3(1, 2, 0), ("_localScale", new Vector3(2, 3, 1))),
            SceneryFixture.Record<SimplePoolableObjectData>(new Vector3(-4, 0, 0)));
        owner.SetActive(true);

        Assert.Equal(2, spawner.Instances.Count);
        // Record positions are relative to the spawner: (300, 40) plus (1, 2) gives (301, 42).
        Assert.Equal(new Vector3(301, 42, 0), spawner.Instances[0].Transform.Position);
        Assert.Equal(new Vector3(2, 3, 1), spawner.Instances[0].Transform.LocalScale);
        Assert.Same(owner.Transform, spawner.Instances[1].Transform.Parent);
        var template = spawner.Template!;

        // Off and on within one frame: the pending release never runs, the block is placed anew.
        owner.SetActive(false);
        owner.SetActive(true);
        _round.Step(2);
        Assert.Equal(2, spawner.Instances.Count);
        Assert.True(spawner.Instances[0].SceneObject.ActiveInHierarchy);

        owner.SetActive(false);
        // Still two right after switching off, since the release waits for the next frame; the
        // step then empties the list.
        Assert.Equal(2, spawner.Instances.Count);
        _round.Step();
        Assert.Empty(spawner.Instances);
        // Exactly two waiting also shows that the quick off and on above left no surplus instances
        // behind.
        Assert.Equal(2, Waiting(template));
    }

    [Fact]
    public void Children_ride_with_their_instance_at_the_offset_of_the_first_placement()
    {
        var first = new SceneObject("Coin");
        var second = new SceneObject("Chest");
        var record = SceneryFixture.Record<SimplePoolableObjectData>(new Vector3(2, 0, 0), ("_children", new List<Transform> { first.Transform, second.Transform }));
        // World positions, set before the owner goes on. The instance will stand at (302, 40), so
        // the offsets come out as (1, 1) and (0, -1).
        first.Transform.Position = new Vector3(303, 41, 0);
        second.Transform.Position = new Vector3(302, 39, 0);
        var spawner = Build(out var owner, record);
        owner.SetActive(true);

        var instance = spawner.Instances[0];
        Assert.Same(instance.Transform, first.Transform.Parent);
        Assert.Equal([new Vector3(1, 1, 0), new Vector3(0, -1, 0)], record.ChildrenLocalPositions);

        owner.SetActive(false);
        _round.Step();
        Assert.Same(owner.Transform, first.Transform.Parent);
        // Moved away while unattached, so the second placement succeeds only if it uses the offset
        // remembered in the record and not the child's present position.
        first.Transform.Position = new Vector3(350, 50, 0);
        owner.SetActive(true);
        Assert.Equal(new Vector3(1, 1, 0), first.Transform.LocalPosition);
        Assert.Same(spawner.Instances[0].Transform, first.Transform.Parent);
    }

    [Fact]
    public void A_destroyed_instance_is_forgotten_and_its_children_stay_with_it()
    {
        var child = new SceneObject("Prop");
        var spawner = Build(out var owner, SceneryFixture.Record<SimplePoolableObjectData>(Vector3.Zero, ("_children", new List<Transform> { child.Transform })));
        owner.SetActive(true);
        var destroyed = spawner.Instances[0];
        SceneObject.Destroy(destroyed.SceneObject);
        // Lets the destruction take effect before the spawner is switched off, so the release
        // meets an instance that is already gone, with the child that was under it.
        _round.Step();

        owner.SetActive(false);
        _round.Step();
        owner.SetActive(true);
        Assert.NotSame(destroyed, spawner.Instances[0]);
        Assert.True(spawner.Instances[0].IsAlive());
        // The record still lists the destroyed child, so both the release and the new placement
        // have to pass over it without logging an error.
        Assert.Empty(_round.Errors);
    }

    [Fact]
    public void The_worlds_blocks_give_their_scenery_back_at_a_round_reset_and_a_world_change()
    {
        var pool = LevelObjectsPool.Instance;
        var block = _round.Runtime.Instantiate(_round.Runtime.Assets.Load<SceneObject>("Summerland/Blocks/Meadow01"), new Vector3(300, 0, 0), Quaternion.Identity);
        Assert.Equal(3, block.Transform.Find("Trees")!.GetComponent<TreesSpawner>()!.Instances.Count);
        Assert.Equal(4, block.Transform.Find("Bridge")!.GetComponent<Bridge>()!.Instances.Count);
        _round.Play();
        Assert.True(_round.RunUntil(() => GameController.isGameStarted, 600));
        _round.Step(600);
        // The block goes just before the reset, so its scenery has to find its way back while the
        // round itself is being cleared.
        SceneObject.Destroy(block);
        GameController.Instance.GameReset();
        _round.Step(2);
        // An instance the pool counts as active must really be visible in the scene; one that is
        // listed but switched off was never given back.
        foreach (var (_, record) in pool.PooledInstances)
            foreach (var instance in record.ActiveInstances)
                Assert.True(instance.SceneComponent.SceneObject.ActiveInHierarchy, instance.SceneComponent.Name + " was left in play");

        LevelController.CurrentWorldName.Value = WorldName.Volcano;
        // Entering a world makes its scenery ready: a boiler and its drops wait in the pool.
        Assert.True(Waiting(SceneryFixture.Template<Boiler>(_round.Runtime, "Scenery/Boiler")) >= 4);
        Assert.True(Waiting(SceneryFixture.Template<LavaDrop>(_round.Runtime, "Scenery/LavaDrop")) >= 12);
        // Leaving keeps them waiting, so the next visit makes none anew.
        var boilers = Waiting(SceneryFixture.Template<Boiler>(_round.Runtime, "Scenery/Boiler"));
        LevelController.CurrentWorldName.Value = WorldName.Summerland;
        // Equality and not a minimum: a repeat visit that made more boilers would raise the count,
        // and one that dropped them would lower it.
        Assert.Equal(boilers, Waiting(SceneryFixture.Template<Boiler>(_round.Runtime, "Scenery/Boiler")));
        LevelController.CurrentWorldName.Value = WorldName.Volcano;
        Assert.Equal(boilers, Waiting(SceneryFixture.Template<Boiler>(_round.Runtime, "Scenery/Boiler")));
        Assert.Empty(_round.Errors);
    }
}
