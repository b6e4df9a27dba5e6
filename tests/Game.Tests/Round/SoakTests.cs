using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.Round;

/// <summary>Many rounds played by the automatic player: a round reset must leave nothing behind.</summary>
public sealed class SoakTests
{
    private readonly record struct Census(int Objects, int PoolRecords, int PooledInstances, int DeadInPools, long Heap);

    [Fact]
    public void A_hundred_rounds_end_with_the_objects_pools_and_heap_of_round_twenty()
    {
        using var game = new GameTestHost(seed: 7, native: new ForgetfulNative());
        game.Runtime.Scenes.Load("Launcher");
        game.Step();
        var player = new AutoPlayer(game.Runtime.ScreenSize);
        game.Host.Script = player;
        Census? afterTwo = null;
        player.RoundFinished += round =>
        {
            // By round twenty the pools hold what was ever in play at once, and the rescued followers stand at home.
            if (round.Number != 20)
                return;
            afterTwo = Take(game);
        };
        Assert.True(game.Host.RunUntil(() => player.Rounds >= 100, 100 * 6000), $"only {player.Rounds} rounds were played");
        var end = Take(game);

        Assert.NotNull(afterTwo);
        var start = afterTwo.Value;
        var grew = $"after round 20 {start}, after round 100 {end}";
        // A round ends wherever the hero fell, and a pool keeps as many instances as were ever in play at
        // once, so the counts settle a little above round two's; a leak grows them every round. Later
        // rounds also meet kinds the first two did not (chests, locked chests, later phases' monsters, rabbits, sheep),
        // every follower rescued on the way then stands at home from the next reset on, and a round that
        // ends in a side world still holds that world's blocks until its reset (and loads its templates once,
        // among them the kinds of monster only that world has). With some thirty kinds of monster and
        // their groups in the tables, a round can still meet a dozen or more it never met before.
        Assert.True(end.PoolRecords <= start.PoolRecords + 20, grew);
        Assert.True(end.DeadInPools == 0, grew);
        Assert.True(end.PooledInstances <= start.PooledInstances + 100, grew);
        Assert.True(end.Objects <= start.Objects + 600, grew);
        Assert.True(end.Heap <= start.Heap + 3 * 1024 * 1024, grew);
        Assert.Empty(game.Errors);
    }

    private static Census Take(GameTestHost game)
    {
        // The captured log is the test's, not the game's: check it and let it go.
        Assert.Empty(game.Errors);
        game.LogSink.Clear();
        var objects = 0;
        foreach (var scene in game.Runtime.Scenes.Loaded)
            foreach (var root in scene.Roots)
                objects += Count(root.Transform);
        var records = 0;
        var instances = 0;
        var dead = 0;
        foreach (var (_, record) in EntitiesPool.Instance.PooledInstances)
            Tally(record, ref records, ref instances, ref dead);
        foreach (var (_, record) in LevelObjectsPool.Instance.PooledInstances)
            Tally(record, ref records, ref instances, ref dead);
        return new Census(objects, records, instances, dead, GC.GetTotalMemory(forceFullCollection: true));
    }

    private static void Tally(PooledObjectData record, ref int records, ref int instances, ref int dead)
    {
        records++;
        instances += record.ActiveInstances.Count + record.InactiveInstances.Count;
        foreach (var instance in record.ActiveInstances)
            if (instance.SceneComponent.SceneObject.IsDestroyed)
                dead++;
    }

    private static int Count(Transform transform)
    {
        var n = transform.SceneObject.IsDestroyed ? 0 : 1;
        for (var i = 0; i < transform.ChildCount; i++)
            n += Count(transform.GetChild(i));
        return n;
    }

    /// <summary>Answers like the stand-in but keeps no record of the calls, which would grow with the run.</summary>
    private sealed class ForgetfulNative : INativePlatform
    {
        public void Call(string className, string method, params string[] arguments)
        {
        }

        public bool CallBool(string className, string method, params string[] arguments) => true;
    }
}
