/*
 * Tests SceneManager through a headless host: immediate loads, async loads, scenes built ahead,
 * and loads sliced over several steps. Scenes come either from builders registered by name or from
 * GatedSource, which lets a test decide when a build is ready and how long its hooks take. Probe
 * components write their hooks to one shared event list, and the tests compare its order and the
 * clock's frame count after each step.
 */
using Korvane.Engine;
using Korvane.Engine.Tests.Objects;

namespace Korvane.Engine.Tests.Scenes;

public sealed class SceneTests
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// This list is static and shared by the probes of every test, so the constructor empties it
    /// first.
    /// </summary>
    private readonly List<string> _events = Probe.Events;

    private SceneManager Scenes => _host.Runtime.Scenes;

    public SceneTests()
    {
        _events.Clear();
        // The builder only runs when the scene is loaded; registering creates no objects.
        Scenes.Register("First", _ => new SceneObject("F1").AddComponent<Probe>());
        Scenes.Register("Second", _ =>
        {
            new SceneObject("S1").AddComponent<Probe>();
            new SceneObject("S2");
        });
    }

    [Fact]
    public void A_load_replaces_the_scene_except_the_kept_objects()
    {
        Scenes.Load("First");
        var first = SceneObject.Find("F1")!;
        var kept = new SceneObject("Kept");
        var keptChild = new SceneObject("KeptChild");
        keptChild.Transform.SetParent(kept.Transform);
        // Only the child is marked, yet the parent is expected to survive as well: keeping an
        // object keeps the tree it hangs in.
        SceneObject.DontDestroyOnLoad(keptChild);
        _host.Step();
        _events.Clear();

        Scenes.Load("Second");
        Assert.Equal("Second", Scenes.ActiveScene.Name);
        Assert.Null(SceneObject.Find("F1"));
        Assert.NotNull(SceneObject.Find("S1"));
        // The new scene's hooks have run by the time Load returns. The old object can't be found
        // any more, but its destroyed hook is still to come; it appears after the next step.
        Assert.Equal(["S1:created", "S1:enabled"], _events);
        _host.Step();

        Assert.False(first.IsAlive());
        Assert.Contains("F1:destroyed", _events);
        Assert.True(kept.IsAlive() && keptChild.IsAlive());
        Assert.Same(kept, SceneObject.Find("Kept"));
        // Kept objects are alive but are not counted among the new scene's roots.
        Assert.Equal(["S1", "S2"], Scenes.ActiveScene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Objects_of_a_loaded_scene_run_their_hooks_after_the_whole_scene_is_built()
    {
        SceneObject? foundInCreated = null;
        Scenes.Register("Linked", _ =>
        {
            var early = new SceneObject("Early").AddComponent<Probe>();
            // Late is created after Early, so this search can only succeed if created hooks wait
            // until the builder has returned.
            early.OnCreatedDo = _ => foundInCreated = SceneObject.Find("Late");
            new SceneObject("Late").AddComponent<Probe>();
            var hidden = new SceneObject("Hidden");
            // Deactivated before the probe is added, so Hidden must leave no created or enabled
            // entry in the list.
            hidden.SetActive(false);
            hidden.AddComponent<Probe>();
        });
        Scene? loaded = null;
        Scenes.SceneLoaded += s => loaded = s;

        Scenes.Load("Linked");

        Assert.NotNull(foundInCreated);
        Assert.Equal(["Early:created", "Early:enabled", "Late:created", "Late:enabled"], _events);
        Assert.Same(Scenes.ActiveScene, loaded);
    }

    [Fact]
    public void An_async_load_finishes_on_a_later_frame()
    {
        Scenes.Load("First");
        var completed = 0;
        var op = Scenes.LoadAsync("Second");
        op.Completed += _ => completed++;
        // The call itself changes nothing: until the next step the old scene stays active. The
        // handler can therefore still be attached after LoadAsync returns.
        Assert.False(op.IsDone);
        Assert.Equal("First", Scenes.ActiveScene.Name);

        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("Second", Scenes.ActiveScene.Name);
        // Loaded at the start of the frame: its objects have their first frame in it.
        Assert.Contains("S1:first", _events);
        _host.Step();
        // A further frame must not raise Completed again.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_scene_built_ahead_loads_once_its_source_is_ready_and_its_first_update_is_the_next_frame()
    {
        Scenes.Load("First");
        var source = new GatedSource();
        Scenes.AddSource(source);
        Scenes.BuildsAhead = true;
        var op = Scenes.LoadAsync("Gated");
        // Three frames pass with the source not ready; the game goes on in the old scene.
        _host.Run(3);
        Assert.False(op.IsDone);
        Assert.Equal("First", Scenes.ActiveScene.Name);
        _events.Clear();

        source.Ready = true;
        // One frame on a quiet machine; a busy one may spill the switch past a frame's time slice.
        for (var i = 0; i < 10 && !op.IsDone; i++)
            _host.Step();
        Assert.True(op.IsDone);
        // The frame that switches scenes runs the first hook but neither frame nor late; those
        // begin with the next step.
        Assert.Equal(["G0:created", "G0:enabled", "G0:first"], _events);
        _host.Step();
        Assert.Equal(["G0:created", "G0:enabled", "G0:first", "G0:frame", "G0:late"], Gated());
    }

    [Fact]
    public void A_scene_built_ahead_comes_in_over_frames_that_run_nothing_else_with_its_hooks_in_scene_order()
    {
        Scenes.Load("First");
        // Each created hook sleeps for a whole slice, so a step has no time left for a second
        // root.
        Scenes.AddSource(new GatedSource { Ready = true, Roots = 3, HookTime = SceneManager.SliceTime });
        Scenes.BuildsAhead = true;
        var op = Scenes.LoadAsync("Gated");
        var frame = _host.Runtime.Clock.FrameCount;
        _events.Clear();

        // Its first frame collects what was built, and runs none of it.
        _host.Step();
        Assert.Empty(Gated());
        // Each created hook outlasts a frame's slice: one root a frame.
        _host.Step();
        Assert.Equal(["G0:created", "G0:enabled"], Gated());
        _host.Run(3);
        Assert.True(op.IsDone);
        Assert.Equal(["G0:created", "G0:enabled", "G1:created", "G1:enabled", "G2:created", "G2:enabled", "G0:first", "G1:first", "G2:first"], Gated());
        // The frames of its coming in did not advance the clock, as one long frame would not.
        Assert.Equal(frame + 1, _host.Runtime.Clock.FrameCount);
        _host.Step();
        Assert.Equal(["G0:frame", "G1:frame", "G2:frame"], Gated().Where(static e => e.EndsWith(":frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_sliced_load_runs_its_frame_over_steps_as_one_long_frame_would_and_waits_for_its_build()
    {
        // Plays the same script on a fresh host, with or without slicing, so that the two runs can
        // be compared. Static keeps it from touching the test's own host by accident.
        static (List<string> Events, int Frames, int Steps) Play(bool sliced)
        {
            Probe.Events.Clear();
            var host = new HeadlessHost();
            var scenes = host.Runtime.Scenes;
            scenes.Register("First", _ => new SceneObject("F1").AddComponent<Probe>());
            var source = new GatedSource { Roots = 3, HookTime = SceneManager.SliceTime };
            scenes.AddSource(source);
            scenes.SlicesLoads = sliced;
            scenes.Load("First");
            host.Step();
            var op = scenes.LoadAsync("Gated");
            var steps = 0;
            var frame = host.Runtime.Clock.FrameCount;
            // Counts clock frames, not steps, since a sliced load can spend several steps on one
            // frame. Both runs thus cover three frames, whatever number of steps they take.
            while (host.Runtime.Clock.FrameCount < frame + 3)
            {
                // The build is not ready for the first steps: they wait, running nothing.
                source.Ready = steps >= 2;
                host.Step();
                steps++;
            }
            Assert.True(op.IsDone);
            Assert.False(scenes.IsSlicing);
            // The events are copied, because the next run clears the shared list.
            return ([.. Probe.Events], host.Runtime.Clock.FrameCount, steps);
        }

        var plain = Play(sliced: false);
        var sliced = Play(sliced: true);
        Assert.Equal(plain.Events, sliced.Events);
        Assert.Equal(plain.Frames, sliced.Frames);
        Assert.Equal(3, plain.Steps);
        // Two steps waiting for the build, then one a root (each hook outlasts a step's time).
        Assert.True(sliced.Steps >= plain.Steps + 4, $"{sliced.Steps} steps");
        Assert.Contains("G2:first", sliced.Events);
    }

    [Fact]
    public void A_sliced_load_takes_in_its_build_and_runs_its_first_frames_each_at_a_step_of_their_own()
    {
        // The build is done while the first step waits for it.
        Scenes.AddSource(new GatedSource { Roots = 2, ReadyAfterChecks = 2 });
        Scenes.SlicesLoads = true;
        Scenes.Load("First");
        _host.Step();
        Scenes.LoadAsync("Gated");
        var frame = _host.Runtime.Clock.FrameCount;
        var steps = new List<List<string>>();
        while (_host.Runtime.Clock.FrameCount < frame + 2)
        {
            // The count before the step marks where its events begin, so each entry in steps holds
            // the events of that step alone.
            var before = Gated().Count;
            _host.Step();
            steps.Add(Gated()[before..]);
        }
        // Both roots are quick: one step takes the build in and creates them, the next runs their first frames.
        var created = steps.FindIndex(static s => s.Contains("G1:created"));
        Assert.True(created >= 2, $"created at step {created}");
        // The step that ended the wait must not also start creating objects.
        Assert.Empty(steps[created - 1]);
        Assert.Contains("G0:created", steps[created]);
        // First frames get a fresh step even though the quick roots left time over.
        Assert.DoesNotContain(steps[created], static e => e.EndsWith(":first"));
        Assert.Contains("G0:first", steps[created + 1]);
        Assert.Contains("G1:first", steps[created + 1]);
    }

    /// <summary>
    /// Keeps the events of GatedSource's objects, whose names start with G, and leaves out those of
    /// First and Second.
    /// </summary>
    private List<string> Gated() => _events.Where(static e => e.StartsWith('G')).ToList();

    /// <summary>
    /// A scene source under the test's control, with one scene named "Gated". Its roots are G0, G1
    /// and so on, each with a probe, and HookTime makes their created hooks slow.
    /// </summary>
    private sealed class GatedSource : ISceneSource
    {
        public bool Ready { get; set; }
        // Ready from this many checks on (a build finishing while a step waits for it); never when negative.
        public int ReadyAfterChecks { get; init; } = -1;
        private int _checks;
        public int Roots { get; init; } = 1;
        public TimeSpan HookTime { get; init; }

        public bool HasScene(string name) => name == "Gated";

        public void Populate(string name, Scene scene)
        {
            for (var i = 0; i < Roots; i++)
            {
                var probe = new SceneObject("G" + i).AddComponent<Probe>();
                if (HookTime > TimeSpan.Zero)
                    probe.OnCreatedDo = p => Thread.Sleep(HookTime);
            }
        }

        /// <summary>
        /// Checks are counted only while Ready is false and the limit is not negative. With a limit
        /// of 2 the first two checks answer no and the third yes.
        /// </summary>
        public bool IsReady(string name) => Ready || (ReadyAfterChecks >= 0 && ++_checks > ReadyAfterChecks);
    }

    [Fact]
    public void An_unknown_scene_is_an_error_naming_it()
    {
        var sync = Assert.Throws<InvalidOperationException>(() => Scenes.Load("Nowhere"));
        Assert.Equal("Scene 'Nowhere' does not exist", sync.Message);
        // The async call throws at once as well, and does not hand back an operation that fails
        // later.
        Assert.Throws<InvalidOperationException>(() => Scenes.LoadAsync("Nowhere"));
        Assert.False(Scenes.Exists("Nowhere"));
        Assert.True(Scenes.Exists("First"));
    }
}
