/*
 * Checks what AssetDatabase does when several threads ask for assets at once, with a loader whose
 * build steps each test scripts. The constructor writes a .probe file for every name and registers
 * the loader; a test then sets its steps with On, starts loads with Task.Run and uses events to
 * hold a build at a chosen moment. Calls tells how many builds ran, and Probe.Whole that an
 * instance went through Finish. Steps must be set before the loads start, because they are read
 * without a lock.
 */
namespace Korvane.Engine.Tests.Assets;

/// <summary>Loads from several threads at once: one instance each, never half built, no deadlock.</summary>
public sealed class ConcurrentLoadTests : IDisposable
{
    /// <summary>
    /// Bounds the waits on events and tasks, so that a deadlock shows as a failed test and not as a
    /// run that hangs.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly TempAssets _assets = new();
    private readonly ScriptedLoader _loader = new();

    public ConcurrentLoadTests()
    {
        // ScriptedLoader does not read these files; they are there so that each name leads to a
        // file with its extension.
        foreach (var name in new[] { "Outer", "Inner", "X", "Y", "Flaky" })
            _assets.With($"Resources/{name}.probe", "");
        _assets.Database.AddLoader(_loader);
    }

    public void Dispose() => _assets.Dispose();

    [Fact]
    public async Task An_asset_asked_for_by_many_threads_while_it_builds_is_built_once_and_each_gets_it_whole()
    {
        var release = new ManualResetEventSlim();
        _loader.On("Inner", _ =>
        {
            Assert.True(release.Wait(Patience));
            return new Probe();
        });

        var loads = Enumerable.Range(0, 8).Select(_ => Task.Run(() => _assets.Database.Load<Probe>("Inner"))).ToArray();
        // The count goes up before the step runs, so 1 means that one thread has entered the
        // build, which cannot end until release is set.
        Assert.True(SpinWait.SpinUntil(() => _loader.Calls("Inner") == 1, Patience));
        // The others ask while the first builds.
        Thread.Sleep(100);
        release.Set();
        var got = await Task.WhenAll(loads).WaitAsync(Patience);

        Assert.Equal(1, _loader.Calls("Inner"));
        Assert.All(got, p => Assert.Same(got[0], p));
        Assert.All(got, p => Assert.True(p.Whole));
    }

    [Fact]
    public async Task A_nested_asset_asked_for_on_its_own_meanwhile_is_the_one_its_outer_asset_holds()
    {
        var innerAsked = new ManualResetEventSlim();
        _loader.On("Outer", assets => new Probe { Held = assets.Load<Probe>("Inner") });
        _loader.On("Inner", _ =>
        {
            // Tells the test that Inner's build has begun, then keeps it open for 100 ms so that
            // Outer's nested load can meet it unfinished.
            innerAsked.Set();
            Thread.Sleep(100);
            return new Probe();
        });

        var inner = Task.Run(() => _assets.Database.Load<Probe>("Inner"));
        Assert.True(innerAsked.Wait(Patience));
        var outer = Task.Run(() => _assets.Database.Load<Probe>("Outer"));
        await Task.WhenAll(inner, outer).WaitAsync(Patience);

        Assert.Same(await inner, (await outer).Held);
        Assert.Equal((1, 1), (_loader.Calls("Inner"), _loader.Calls("Outer")));
    }

    [Fact]
    public async Task Assets_nested_in_each_other_and_begun_on_two_threads_fail_on_both_instead_of_waiting_for_ever()
    {
        // Opens after two signals, one from X's step and one from Y's. A step can run again on the
        // thread that holds the other asset, and the IsSet check keeps it from signalling once
        // more, which would throw.
        var started = new CountdownEvent(2);
        foreach (var (name, other) in new[] { ("X", "Y"), ("Y", "X") })
        {
            _loader.On(name, assets =>
            {
                // Each thread owns its first asset before either asks for the other.
                if (!started.IsSet)
                    started.Signal();
                Assert.True(started.Wait(Patience));
                return new Probe { Held = assets.Load<Probe>(other) };
            });
        }

        var x = Task.Run(() => _assets.Database.Load<Probe>("X"));
        var y = Task.Run(() => _assets.Database.Load<Probe>("Y"));

        // WhenAny does not throw when the loads fail, so their exceptions are left for the
        // assertions below, and the delay ends the wait if they hang.
        await Task.WhenAny(Task.WhenAll(x, y), Task.Delay(Patience));
        Assert.True(x.IsCompleted && y.IsCompleted, "the two loads waited for each other");
        // This is the text ScriptedLoader.Load throws when a thread meets a name inside its own
        // build, as in X, then Y, then X again.
        Assert.Contains("contains itself", (await Assert.ThrowsAsync<ContentException>(() => x)).Message, StringComparison.Ordinal);
        Assert.Contains("contains itself", (await Assert.ThrowsAsync<ContentException>(() => y)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_load_that_fails_leaves_the_asset_to_the_thread_waiting_for_it_which_builds_it_itself()
    {
        var failing = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        _loader.On("Flaky", _ =>
        {
            // Load counts the call before it runs the step, so this reads 1 in the first build,
            // which waits and throws, and 2 in the second, which succeeds.
            if (_loader.Calls("Flaky") > 1)
                return new Probe();
            failing.Set();
            Assert.True(release.Wait(Patience));
            throw new ContentException("Flaky.probe: broken for now");
        });

        var first = Task.Run(() => _assets.Database.Load<Probe>("Flaky"));
        Assert.True(failing.Wait(Patience));
        var second = Task.Run(() => _assets.Database.Load<Probe>("Flaky"));
        // Nothing signals that the second load is waiting, so the pause gives it time to reach the
        // build that is about to fail.
        Thread.Sleep(100);
        release.Set();

        await Assert.ThrowsAsync<ContentException>(() => first);
        Assert.True((await second.WaitAsync(Patience)).Whole);
        Assert.Equal(2, _loader.Calls("Flaky"));
    }

    private sealed class Probe : Asset
    {
        public Probe? Held;
        public bool Whole { get; private set; }

        public Probe Finish()
        {
            Whole = true;
            return this;
        }
    }

    /// <summary>Builds each .probe file by a test's own step, counting the calls.</summary>
    private sealed class ScriptedLoader : IAssetLoader
    {
        /// <summary>
        /// One list per thread, because only a nested load on the same thread is a cycle; another
        /// thread building the same name is not. It is created on first use, since an initialiser
        /// on a thread-static field runs for one thread only.
        /// </summary>
        [ThreadStatic] private static List<string>? t_building;
        private readonly Dictionary<string, Func<AssetDatabase, Probe>> _steps = [];
        private readonly Dictionary<string, int> _calls = [];

        public IReadOnlyList<string> Extensions { get; } = [".probe"];

        public bool CanLoad(Type type) => type == typeof(Probe);

        public void On(string name, Func<AssetDatabase, Probe> step) => _steps[name] = step;

        public int Calls(string name)
        {
            lock (_calls)
                return _calls.GetValueOrDefault(name);
        }

        /// <summary>
        /// Runs the test's step with the name held in this thread's list. A step that loads another
        /// probe comes back here on the same thread, so the list holds the chain of open builds,
        /// such as Outer, Inner. A name with no step set throws from the dictionary lookup.
        /// </summary>
        public object Load(AssetDatabase assets, string file, string resourcePath, Type type)
        {
            lock (_calls)
                _calls[resourcePath] = _calls.GetValueOrDefault(resourcePath) + 1;
            // As templates do: an asset met again inside its own build on one thread is a fault.
            var building = t_building ??= [];
            if (building.Contains(resourcePath))
                throw new ContentException($"{resourcePath} contains itself");
            building.Add(resourcePath);
            try
            {
                return _steps[resourcePath](assets).Finish();
            }
            finally
            {
                // Must also happen when the step throws: pool threads are reused, and a name left
                // behind would make a later load of it on that thread look like a cycle.
                building.Remove(resourcePath);
            }
        }
    }
}
