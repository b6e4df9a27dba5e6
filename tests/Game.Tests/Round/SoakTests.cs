using System.Runtime.CompilerServices;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.Round;

/// <summary>Many rounds played by the automatic player: a round reset must leave nothing behind.</summary>
// The heap it weighs is the whole process's: other tests running beside it would move it by megabytes.
[Collection(SoakCollection.Name)]
public sealed class SoakTests
{
    private const int SettledRound = 50;
    private const int LastRound = 300;
    private static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly record struct Census(int Behaviours, Dictionary<Type, int> ByType, int Destroyed, Dictionary<Type, int> DestroyedByType, int PoolRecords, int PooledInstances, int DeadInPools, long Heap);

    [Fact]
    public void Hundreds_of_rounds_leave_no_behaviour_alive_and_the_heap_where_it_settled()
    {
        using var game = new GameTestHost(seed: 7, native: new ForgetfulNative());
        // The game's clock follows the frames from a fixed day, as in a headless run: its timers (chest
        // unlocks, energy, gifts) last the play time they last a player whatever the machine's speed or
        // load, so every run plays the same rounds.
        UnbiasedTime.FollowFrames(game.Runtime);
        UnbiasedTime.TestShift = Start - UnbiasedTime.DeviceUtcNow;
        game.Runtime.Scenes.Load("Launcher");
        game.Step();
        var player = new AutoPlayer(game.Runtime.ScreenSize);
        game.Host.Script = player;
        var seen = new Seen();
        Census? settled = null;
        // Whatever a round put in play is seen at its end, before the reset destroys it.
        player.RoundFinished += round =>
        {
            seen.Look(game);
            if (round.Number == SettledRound)
                settled = Take(game, seen);
        };
        var played = game.Host.RunUntil(() => player.Rounds >= LastRound, LastRound * 6000);
        // Where play stopped, for a run that stalls: the page it stands on and what it logged last.
        Assert.True(played, $"only {player.Rounds} rounds were played; page {Korvane.UI.ScreensManager.CurrentScreen?.GetType().Name ?? "none"}; " +
            $"game over {GameController.Instance.isGameOver}; last lines: {string.Join(" | ", game.LogSink.Entries.TakeLast(30).Select(e => $"[{e.Level}] {e.Message}"))}");
        // The last round's own objects go with its reset, as every earlier round's did.
        game.Host.RunUntil(() => GameController.Instance.isGameOver == false, 600);
        var end = Take(game, seen);

        Assert.NotNull(settled);
        var start = settled.Value;
        var grew = $"after round {SettledRound} {Describe(start)}; after round {LastRound} {Describe(end)}; grown: {Grown(start, end)}";
        // Destroyed behaviours that a full collection leaves alive are held by something that outlived
        // their round; a few are the last rounds' (a handler or a slot that still names them), a leak
        // adds its objects every round. A pool keeps as many instances as were ever in play at once,
        // and later rounds meet kinds (chests, later phases' monsters, side worlds' templates) the first
        // ones did not. The heap also moves with where the round ended (a side world's blocks, the
        // monsters still in play), by up to a megabyte either way; the old leak added 24 KB a round.
        Assert.True(end.Destroyed <= start.Destroyed + 300, grew);
        // Each instance a pool gained brings its own behaviours (some ten, for a level object).
        var poolGrowth = Math.Max(0, end.PooledInstances - start.PooledInstances);
        Assert.True(end.Behaviours <= start.Behaviours + 600 + poolGrowth * 12, grew);
        Assert.True(end.PoolRecords <= start.PoolRecords + 20, grew);
        Assert.True(end.DeadInPools == 0, grew);
        Assert.True(end.PooledInstances <= start.PooledInstances + 100, grew);
        // Each instance a pool gained holds its objects too, some kilobytes for a level object.
        Assert.True(end.Heap <= start.Heap + (LastRound - SettledRound) * 8 * 1024 + poolGrowth * 8 * 1024, grew);
        Assert.Empty(game.Errors);
    }

    private static Census Take(GameTestHost game, Seen seen)
    {
        // The captured log is the test's, not the game's: check it and let it go.
        Assert.Empty(game.Errors);
        game.LogSink.Clear();
        var records = 0;
        var instances = 0;
        var dead = 0;
        foreach (var (_, record) in EntitiesPool.Instance.PooledInstances)
            Tally(record, ref records, ref instances, ref dead);
        foreach (var (_, record) in LevelObjectsPool.Instance.PooledInstances)
            Tally(record, ref records, ref instances, ref dead);
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        var (byType, destroyed) = seen.Alive();
        return new Census(byType.Values.Sum(), byType, destroyed.Values.Sum(), destroyed, records, instances, dead, heap);
    }

    private static void Tally(PooledObjectData record, ref int records, ref int instances, ref int dead)
    {
        records++;
        instances += record.ActiveInstances.Count + record.InactiveInstances.Count;
        foreach (var instance in record.ActiveInstances)
            if (instance.SceneComponent.SceneObject.IsDestroyed)
                dead++;
    }

    private static string Describe(Census c) =>
        $"{c.Behaviours} behaviours ({c.Destroyed} destroyed: {Top(c.DestroyedByType)}), {c.PoolRecords} pool records, {c.PooledInstances} pooled, {c.DeadInPools} dead in pools, heap {c.Heap}";

    private static string Top(Dictionary<Type, int> byType) =>
        string.Join(", ", byType.OrderByDescending(e => e.Value).Take(8).Select(e => $"{e.Key.Name} {e.Value}"));

    private static string Grown(Census start, Census end) => string.Join(", ", end.ByType
        .Select(e => (e.Key, By: e.Value - start.ByType.GetValueOrDefault(e.Key)))
        .Where(e => e.By > 0).OrderByDescending(e => e.By).Take(12).Select(e => $"{e.Key.Name} +{e.By}"));

    /// <summary>Every behaviour ever seen in the scenes, held weakly: what a full collection leaves is alive.</summary>
    private sealed class Seen
    {
        // By identity hash; the dead are dropped at every look, so this holds about what is alive
        // and does not grow the heap it measures.
        private readonly Dictionary<int, List<WeakReference<Behaviour>>> _byHash = [];
        private readonly List<Behaviour> _scratch = [];
        private readonly List<int> _empty = [];

        public void Look(GameTestHost game)
        {
            foreach (var scene in game.Runtime.Scenes.Loaded)
                foreach (var root in scene.Roots)
                {
                    _scratch.Clear();
                    root.GetComponentsInChildren(_scratch, includeInactive: true);
                    foreach (var b in _scratch)
                        Add(b);
                }
            _scratch.Clear();
            foreach (var (hash, bucket) in _byHash)
            {
                bucket.RemoveAll(static w => !w.TryGetTarget(out _));
                if (bucket.Count == 0)
                    _empty.Add(hash);
            }
            foreach (var hash in _empty)
                _byHash.Remove(hash);
            _empty.Clear();
        }

        private void Add(Behaviour b)
        {
            var hash = RuntimeHelpers.GetHashCode(b);
            if (!_byHash.TryGetValue(hash, out var bucket))
                _byHash[hash] = bucket = [];
            foreach (var w in bucket)
                if (w.TryGetTarget(out var known) && ReferenceEquals(known, b))
                    return;
            bucket.Add(new WeakReference<Behaviour>(b));
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public (Dictionary<Type, int> All, Dictionary<Type, int> Destroyed) Alive()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var all = new Dictionary<Type, int>();
            var destroyed = new Dictionary<Type, int>();
            foreach (var bucket in _byHash.Values)
                foreach (var w in bucket)
                {
                    if (!w.TryGetTarget(out var b))
                        continue;
                    all[b.GetType()] = all.GetValueOrDefault(b.GetType()) + 1;
                    if (b.IsDestroyed)
                        destroyed[b.GetType()] = destroyed.GetValueOrDefault(b.GetType()) + 1;
                }
            return (all, destroyed);
        }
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

/// <summary>Runs alone, after the tests that run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}
