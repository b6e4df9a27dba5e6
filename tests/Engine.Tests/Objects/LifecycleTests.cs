/*
 * Pins down when hooks run and in which order, by logging hook calls and comparing the log. Stage
 * wraps a headless host; its Live makes objects in play, and its Template makes detached ones to
 * instantiate. Hooks_run_in_order clears the static Probe.Events, makes a Stage, runs one script
 * from Sequences and compares the joined log with the expected text. The other tests cover
 * destruction, instantiation through a component, refits of an object to another template, and a
 * component made before it is added. A refit that returns to play goes Renew, Refit,
 * SetActive(true), then a frame.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Objects;

public sealed class LifecycleTests
{
    /// <summary>A host, its hook log, and short ways to make objects. Step() writes "|" before each frame.</summary>
    private sealed class Stage
    {
        public HeadlessHost Host { get; } = new();
        public Runtime Runtime => Host.Runtime;
        /// <summary>
        /// The list is static on Probe, so it is shared by stages and by the other logging
        /// behaviours below, and a test that compares the whole log has to clear it first.
        /// </summary>
        public List<string> Events => Probe.Events;

        public void Step()
        {
            // The mark goes in before the frame runs, so what stands between two marks is one
            // frame plus whatever the script did between that frame and the next.
            Events.Add("|");
            Host.Step();
        }

        /// <summary>An object in play (hooks run at once), with a probe.</summary>
        public Probe Live(string name, SceneObject? parent = null)
        {
            var o = new SceneObject(name);
            if (parent is not null)
                o.Transform.SetParent(parent.Transform);
            // The probe is added last, once the parent is set, so its created and enabled hooks
            // already see the object in its final place.
            return o.AddComponent<Probe>();
        }

        /// <summary>A detached template with a probe; nothing runs on it.</summary>
        public static Probe Template(string name, SceneObject? parent = null, bool active = true)
        {
            var o = SceneObject.CreateDetached(name);
            if (parent is not null)
                o.Transform.SetParent(parent.Transform, false);
            // The active flag is part of what Instantiate copies: a copy of an inactive template
            // stays inactive and runs no hook until it is activated.
            o.SetActive(active);
            return o.AddComponent<Probe>();
        }
    }

    /// <summary>
    /// Keyed by a name because the theory passes only that string; the script and its expected log
    /// are looked up inside the test. Entries before the first mark come from hooks that ran at
    /// once, outside a frame.
    /// </summary>
    private static readonly Dictionary<string, (Action<Stage> Run, string Expected)> Sequences = new()
    {
        ["instantiate an active template with a child"] = (s =>
        {
            var a = Stage.Template("A");
            Stage.Template("B", a.SceneObject);
            // Created and enabled run object by object, A's pair before B's, while first, frame
            // and late are separate passes that each go through both objects.
            s.Runtime.Instantiate(a.SceneObject);
            s.Step();
        }, "A:created A:enabled B:created B:enabled | A:first B:first A:frame B:frame A:late B:late"),

        ["instantiate an inactive template, then activate, deactivate, activate"] = (s =>
        {
            var copy = s.Runtime.Instantiate(Stage.Template("A", active: false).SceneObject);
            s.Step();
            // Three switches in a row log at once, without waiting for a frame. Created comes only
            // with the first activation, and the first frame is still owed afterwards because no
            // frame has run yet.
            copy.SetActive(true);
            copy.SetActive(false);
            copy.SetActive(true);
            s.Step();
        }, "| A:created A:enabled A:disabled A:enabled | A:first A:frame A:late"),

        ["instantiate under an inactive parent, then activate the parent"] = (s =>
        {
            var hidden = new SceneObject("H");
            hidden.SetActive(false);
            // The copy's own flag is active, but its parent is not, so created waits until the
            // whole chain above it is active.
            s.Runtime.Instantiate(Stage.Template("A").SceneObject, hidden.Transform);
            s.Step();
            hidden.SetActive(true);
            s.Step();
        }, "| A:created A:enabled | A:first A:frame A:late"),

        ["a disabled component on an activated object is created but not enabled"] = (s =>
        {
            var template = Stage.Template("A");
            // Created needs only an active object, while enabled needs the component's own flag as
            // well; the first frame waits for enabled, here until the second step.
            template.Enabled = false;
            var copy = s.Runtime.Instantiate(template.SceneObject).GetComponent<Probe>()!;
            s.Step();
            copy.Enabled = true;
            s.Step();
        }, "A:created | A:enabled | A:first A:frame A:late"),

        ["deactivating a parent disables its children; reactivating skips the first frame"] = (s =>
        {
            var p = s.Live("P");
            s.Live("C", p.SceneObject);
            s.Step();
            // Both probes are disabled at once, parent before child. They already had their first
            // frame, so coming back brings enabled but no second first frame.
            p.SceneObject.SetActive(false);
            s.Step();
            p.SceneObject.SetActive(true);
            s.Step();
        }, "P:created P:enabled C:created C:enabled | P:first C:first P:frame C:frame P:late C:late P:disabled C:disabled | " +
           "P:enabled C:enabled | P:frame C:frame P:late C:late"),

        ["disabling and enabling a component"] = (s =>
        {
            var a = s.Live("A");
            s.Step();
            // The log shows disabled before the next mark, since the setter runs the hook itself;
            // the frame that follows is empty for A.
            a.Enabled = false;
            s.Step();
            a.Enabled = true;
            s.Step();
        }, "A:created A:enabled | A:first A:frame A:late A:disabled | A:enabled | A:frame A:late"),

        ["a component disabled before its first frame gets it once enabled again"] = (s =>
        {
            var a = s.Live("A");
            // Disabled before a frame has run, A still owes its first frame and gets it in the
            // first frame it is enabled for.
            a.Enabled = false;
            s.Step();
            a.Enabled = true;
            s.Step();
        }, "A:created A:enabled A:disabled | A:enabled | A:first A:frame A:late"),

        ["an enabled hook that deactivates its own object"] = (s =>
        {
            var a = Stage.Template("A");
            // The action works on the probe it is handed, which is the copy's. Using the captured
            // template probe instead would deactivate the template and leave the copy running.
            a.OnEnabledDo = p => p.SceneObject.SetActive(false);
            s.Runtime.Instantiate(a.SceneObject);
            s.Step();
        }, "A:created A:enabled A:disabled |"),

        ["re-parenting under an inactive parent and back out"] = (s =>
        {
            var hidden = new SceneObject("H");
            hidden.SetActive(false);
            var a = s.Live("A");
            s.Step();
            // Moving under an inactive parent counts as a deactivation, and moving back to the
            // root as an activation, though A's own active flag is not touched.
            a.Transform.SetParent(hidden.Transform);
            s.Step();
            a.Transform.SetParent(null);
            s.Step();
        }, "A:created A:enabled | A:first A:frame A:late A:disabled | A:enabled | A:frame A:late"),

        ["destroy is deferred to the end of the frame, children included"] = (s =>
        {
            var p = s.Live("P");
            s.Live("C", p.SceneObject);
            s.Step();
            // The call only marks the tree: P and C still get one whole frame. At its end both are
            // disabled first, and only then are both destroyed, parent before child in each round.
            SceneObject.Destroy(p.SceneObject);
            s.Step();
            s.Step();
        }, "P:created P:enabled C:created C:enabled | P:first C:first P:frame C:frame P:late C:late | " +
           "P:frame C:frame P:late C:late P:disabled C:disabled P:destroyed C:destroyed |"),

        ["destroying a component"] = (s =>
        {
            var a = s.Live("A");
            SceneObject.Destroy(a);
            s.Step();
            s.Step();
        }, "A:created A:enabled | A:first A:frame A:late A:disabled A:destroyed |"),

        ["destroy with a delay waits scaled seconds"] = (s =>
        {
            var a = s.Live("A");
            SceneObject.Destroy(a.SceneObject, 0.04f);
            s.Step(); // t = 1/60
            s.Step(); // t = 2/60
            s.Step(); // t = 3/60 >= 0.04
            s.Step();
        }, "A:created A:enabled | A:first A:frame A:late | A:frame A:late | A:frame A:late A:disabled A:destroyed |"),

        ["destroying an object that never became active runs no hook"] = (s =>
        {
            var copy = s.Runtime.Instantiate(Stage.Template("A", active: false).SceneObject);
            // A copy that never ran created gets no destroyed hook either, and activating it after
            // it is gone wakes nothing.
            SceneObject.Destroy(copy);
            s.Step();
            copy.SetActive(true);
            s.Step();
        }, "| |"),

        ["a created hook that makes another object"] = (s =>
        {
            var a = Stage.Template("A");
            // N is made inside A's created hook, so N is created and enabled before A is enabled,
            // and N stays ahead of A in the later passes.
            a.OnCreatedDo = _ => s.Live("N");
            s.Runtime.Instantiate(a.SceneObject);
            s.Step();
        }, "A:created N:created N:enabled A:enabled | N:first A:first N:frame A:frame N:late A:late"),

        ["an object made by a frame hook gets its first frame on the next frame"] = (s =>
        {
            var a = s.Live("A");
            a.OnFrameDo = p =>
            {
                // Clearing the action first makes this happen once; otherwise A would make another
                // M in each frame.
                p.OnFrameDo = null;
                // M comes into being during the frame pass, after the first-frame pass is over, so
                // it gets neither frame nor late until the next step, which starts with its first
                // frame.
                s.Live("M");
            };
            s.Step();
            s.Step();
        }, "A:created A:enabled | A:first A:frame M:created M:enabled A:late | M:first A:frame M:frame A:late M:late"),

        ["an object made by a frame hook has its first frame before its first physics step"] = (s =>
        {
            var a = s.Live("A");
            a.OnFrameDo = p =>
            {
                p.OnFrameDo = null;
                s.Live("M").OnPhysicsDo = m =>
                {
                    m.OnPhysicsDo = null;
                    // A probe logs nothing for a physics step by itself, so the action writes the
                    // entry. It must come after M:first, which shows that owed first frames are
                    // run before the physics steps.
                    Probe.Events.Add("M:physics");
                };
            };
            s.Step(); // 1/60 s: no physics step
            s.Step(); // one step
        }, "A:created A:enabled | A:first A:frame M:created M:enabled A:late | M:first M:physics A:frame M:frame A:late M:late"),

        ["an object made by a physics-step hook gets its first frame that same frame"] = (s =>
        {
            var a = s.Live("A");
            s.Step(); // 1/60 s: no physics step yet, A starts ticking
            a.OnPhysicsDo = p =>
            {
                p.OnPhysicsDo = null;
                // M is made during the physics step, after the owed first frames ran, and still
                // gets its first frame before this frame's pass. So first frames are run again
                // once the physics steps are done.
                s.Live("M");
            };
            s.Step(); // the accumulator holds a step now
        }, "A:created A:enabled | A:first A:frame A:late | M:created M:enabled M:first A:frame M:frame A:late M:late"),

        ["a frame hook that destroys an object later in the list"] = (s =>
        {
            var a = s.Live("A");
            var b = s.Live("B");
            a.OnFrameDo = p =>
            {
                p.OnFrameDo = null;
                // B comes later in the same pass, but the destroy waits for the frame's end, so B
                // still gets its frame and late hooks.
                SceneObject.Destroy(b.SceneObject);
            };
            s.Step();
            s.Step();
        }, "A:created A:enabled B:created B:enabled | A:first B:first A:frame B:frame A:late B:late B:disabled B:destroyed | " +
           "A:frame A:late"),

        ["a frame hook that destroys an object immediately"] = (s =>
        {
            var a = s.Live("A");
            var b = s.Live("B");
            a.OnFrameDo = p =>
            {
                p.OnFrameDo = null;
                // Unlike Destroy, this runs B's disabled and destroyed hooks inside A's frame
                // hook. The pass under way must then skip B, which gets neither frame nor late.
                s.Runtime.DestroyImmediate(b.SceneObject);
            };
            s.Step();
        }, "A:created A:enabled B:created B:enabled | A:first B:first A:frame B:disabled B:destroyed A:late"),

        ["a destroyed hook that destroys another object: both go the same frame"] = (s =>
        {
            var a = s.Live("A");
            var b = s.Live("B");
            // This second destroy is asked for while the frame's end is already destroying A. B is
            // taken in the same round of work, after A has finished, rather than a frame later.
            a.OnDestroyedDo = _ => SceneObject.Destroy(b.SceneObject);
            SceneObject.Destroy(a.SceneObject);
            s.Step();
            s.Step();
        }, "A:created A:enabled B:created B:enabled | A:first B:first A:frame B:frame A:late B:late A:disabled A:destroyed B:disabled B:destroyed |"),

        ["a disabled hook that makes an object while its parent is destroyed"] = (s =>
        {
            var a = s.Live("A");
            // N has no parent, so it is not part of what is being destroyed: it is created between
            // A's disabled and destroyed hooks and runs as usual from the next frame.
            a.OnDisabledDo = _ => s.Live("N");
            SceneObject.Destroy(a.SceneObject);
            s.Step();
            s.Step();
        }, "A:created A:enabled | A:first A:frame A:late A:disabled N:created N:enabled A:destroyed | " +
           "N:first N:frame N:late"),

        ["a destroyed hook that makes a child of its own object: the child goes with it"] = (s =>
        {
            var a = s.Live("A");
            // N is put under an object whose destroyed hook is running. It runs created and
            // enabled at once, then goes with A before a frame reaches it.
            a.OnDestroyedDo = p => s.Live("N", p.SceneObject);
            SceneObject.Destroy(a.SceneObject);
            s.Step();
            s.Step();
        }, "A:created A:enabled | A:first A:frame A:late A:disabled A:destroyed N:created N:enabled N:disabled N:destroyed |"),

        ["a component disabled and enabled again keeps its place in the run order"] = (s =>
        {
            var a = s.Live("A");
            s.Live("B");
            s.Step();
            // Switching off and on between frames must not move A behind B: the next frame still
            // runs A first.
            a.Enabled = false;
            a.Enabled = true;
            s.Step();
        }, "A:created A:enabled B:created B:enabled | A:first B:first A:frame B:frame A:late B:late A:disabled A:enabled | " +
           "A:frame B:frame A:late B:late"),

        ["a component made disabled and enabled later runs in creation order"] = (s =>
        {
            var a = s.Live("A");
            a.Enabled = false;
            var b = s.Live("B");
            // A is enabled in the middle of the frame pass, so it gets no late hook that frame. On
            // the next one it runs its first frame and then goes ahead of B, because it was made
            // earlier.
            b.OnFrameDo = _ => a.Enabled = true;
            s.Step();
            b.OnFrameDo = null;
            s.Step();
        }, "A:created A:enabled A:disabled B:created B:enabled | B:first B:frame A:enabled B:late | A:first A:frame B:frame A:late B:late"),
    };

    public static TheoryData<string> SequenceNames => [.. Sequences.Keys];

    [Theory]
    [MemberData(nameof(SequenceNames))]
    public void Hooks_run_in_order(string sequence)
    {
        // Entries left by an earlier test would otherwise stand at the front of this sequence's
        // log.
        Probe.Events.Clear();
        var stage = new Stage();
        var (run, expected) = Sequences[sequence];
        run(stage);
        Assert.Equal(expected, string.Join(' ', stage.Events));
    }

    public static TheoryData<string> MovesOnDestroy => ["none", "own object to the root", "own object to a live object", "next sibling to the root"];

    [Theory]
    [MemberData(nameof(MovesOnDestroy))]
    public void A_destroyed_hook_that_moves_objects_out_of_the_tree_leaves_every_one_destroyed_and_out_of_the_scene(string move)
    {
        Probe.Events.Clear();
        var stage = new Stage();
        var keeper = stage.Live("Keeper");
        var parent = stage.Live("P");
        // The tree is P with children A, B and C, and A1 below A, so a walk from the top, each
        // parent before its children, gives P, A, A1, B, C.
        var children = new[] { stage.Live("A", parent.SceneObject), stage.Live("B", parent.SceneObject), stage.Live("C", parent.SceneObject) };
        stage.Live("A1", children[0].SceneObject);
        // The move happens in A's destroyed hook, with A1, B and C still to come. The case "none"
        // falls to the last arm and sets no action, as the plain run to compare with.
        children[0].OnDestroyedDo = move switch
        {
            "own object to the root" => p => p.Transform.SetParent(null),
            "own object to a live object" => p => p.Transform.SetParent(keeper.Transform),
            "next sibling to the root" => _ => children[1].Transform.SetParent(null),
            _ => null,
        };
        stage.Step();
        // Drops the entries of the set-up, so that the check below sees only the destroy.
        Probe.Events.Clear();
        SceneObject.Destroy(parent.SceneObject);
        stage.Step();

        // As a walk of the tree as it stood when the destroy began.
        Assert.Equal(["P", "A", "A1", "B", "C"], Probe.Events.Where(e => e.EndsWith(":destroyed", StringComparison.Ordinal)).Select(e => e.Split(':')[0]));
        foreach (var probe in children.Append(parent))
            Assert.False(probe.SceneObject.IsAlive(), $"{probe.Name} reads alive");
        // Moving to the root must not leave a destroyed object among the scene's roots, and moving
        // under Keeper must not leave one among its children.
        Assert.Equal(["Keeper"], stage.Runtime.Scenes.ActiveScene.Roots.Select(r => r.Name));
        Assert.Empty(keeper.Transform.Children);
    }

    [Fact]
    public void Destroyed_objects_read_as_gone_only_after_the_frame_ends()
    {
        var stage = new Stage();
        var p = stage.Live("P");
        var c = stage.Live("C", p.SceneObject);
        SceneObject.Destroy(p.SceneObject);
        // The destroy is only asked for so far; the object and its components read as alive until
        // the step has ended the frame.
        Assert.True(p.IsAlive() && p.SceneObject.IsAlive());
        stage.Step();
        Assert.False(p.SceneObject.IsAlive());
        Assert.False(p.IsAlive());
        Assert.False(c.IsAlive());
        Assert.False(c.SceneObject.IsAlive());
        // IsAlive can be called on a null reference, and the answer is false.
        Assert.False(((SceneObject?)null).IsAlive());
        Assert.DoesNotContain(p.SceneObject, stage.Runtime.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Instantiate_a_component_copies_its_object_and_returns_the_copy_of_it()
    {
        var stage = new Stage();
        var root = SceneObject.CreateDetached("Root");
        var child = SceneObject.CreateDetached("Child");
        child.Transform.SetParent(root.Transform, false);
        SceneObject.CreateDetached("Grandchild").Transform.SetParent(child.Transform, false);
        child.AddComponent<Probe>();
        var second = child.AddComponent<Probe>();

        var copy = stage.Runtime.Instantiate(second);

        Assert.NotSame(second, copy);
        // Index 0 is the Transform and index 1 the first probe, so index 2 shows that the copy
        // returned matches the very component passed in, not merely one of its type.
        Assert.Same(copy.SceneObject.Components[2], copy);
        Assert.Equal("Child", copy.Name);
        // The copy starts at the component's own object: Child comes with Grandchild below it,
        // while Root is not copied and the copy has no parent.
        Assert.Null(copy.Transform.Parent);
        Assert.Equal("Grandchild", copy.Transform.GetChild(0).SceneObject.Name);
    }

    // A behaviour of a template's own root, logged apart from the probes.
    private sealed class Tail : Behaviour
    {
        /// <summary>
        /// The common "tail" prefix lets the tests pick these entries out of a log that probes
        /// write to as well.
        /// </summary>
        protected internal override void OnCreated() => Probe.Events.Add("tail:created");
        protected internal override void OnRenewed() => Probe.Events.Add("tail:renewed");
        protected internal override void OnEnabled() => Probe.Events.Add("tail:enabled");
        protected internal override void OnFirstFrame() => Probe.Events.Add("tail:first");
        protected internal override void OnDisabled() => Probe.Events.Add("tail:disabled");
        protected internal override void OnDestroyed() => Probe.Events.Add("tail:destroyed");
    }

    [Fact]
    public void A_refit_makes_the_new_template_s_own_root_behaviours_where_a_copy_has_them_and_drops_the_old_one_s_at_once()
    {
        var stage = new Stage();
        var plain = Stage.Template("Plain").SceneObject;
        var extra = Stage.Template("Extra").SceneObject;
        extra.AddComponent<Tail>();
        var withBody = Stage.Template("WithBody").SceneObject;
        withBody.AddComponent<Body>();
        var o = stage.Runtime.Instantiate(plain);
        // A part play added after the template's own.
        o.AddComponent<Probe>();
        stage.Step();
        // Only the game's behaviours may differ.
        Assert.False(Runtime.CanRefit(o, withBody));

        stage.Runtime.Renew(o);
        stage.Runtime.Refit(o, extra);
        o.SetActive(true);
        stage.Step();
        // Tail lands right after the template's own probe and ahead of the one added in play,
        // which the refit keeps and moves back one place.
        Assert.Equal([typeof(Transform), typeof(Probe), typeof(Tail), typeof(Probe)], o.Components.Select(c => c.GetType()));
        // Tail is new to the object, so it runs created and not renewed, although the object
        // itself was renewed.
        Assert.Equal(["tail:created", "tail:enabled", "tail:first"], stage.Events.Where(e => e.StartsWith("tail", StringComparison.Ordinal)));

        stage.Events.Clear();
        stage.Runtime.Renew(o);
        stage.Runtime.Refit(o, plain);
        // Gone before the object comes back in play: it neither comes back nor waits for the frame's end.
        Assert.Equal(["tail:disabled", "tail:destroyed"], stage.Events.Where(e => e.StartsWith("tail", StringComparison.Ordinal)));
        o.SetActive(true);
        stage.Step();
        Assert.Equal([typeof(Transform), typeof(Probe), typeof(Probe)], o.Components.Select(c => c.GetType()));
        // Still the two entries from the refit: neither the activation nor the frame ran another
        // hook on the dropped Tail.
        Assert.Equal(2, stage.Events.Count(e => e.StartsWith("tail", StringComparison.Ordinal)));
    }

    // A part whose whole state is its data, logged apart from the probes.
    [DataOnly]
    private sealed class Slot : Behaviour
    {
        [Data] public int Power;

        /// <summary>
        /// Name is read when the hook runs, so a slot that is reused under another name logs the
        /// new one.
        /// </summary>
        protected internal override void OnCreated() => Probe.Events.Add(Name + ":created");
        protected internal override void OnRenewed() => Probe.Events.Add(Name + ":renewed");
        protected internal override void OnEnabled() => Probe.Events.Add(Name + ":enabled");
        protected internal override void OnDestroyed() => Probe.Events.Add(Name + ":destroyed");
    }

    // The root's list of its slots, which only it holds.
    private sealed class Rack : Component
    {
        [Data, FilledInPlace] public Slot[] Slots = [];
    }

    private static SceneObject Hero(string name, params (string Name, int Power, bool Keepable)[] slots)
    {
        var hero = Stage.Template(name).SceneObject;
        var holder = SceneObject.CreateDetached("Slots");
        holder.Transform.SetParent(hero.Transform, false);
        var rack = new List<Slot>();
        foreach (var (slotName, power, keepable) in slots)
        {
            var slot = SceneObject.CreateDetached(slotName);
            slot.Transform.SetParent(holder.Transform, false);
            rack.Add(slot.AddComponent<Slot>());
            rack[^1].Power = power;
            // A slot given a probe as well is no longer made of data alone, and a refit that drops
            // it destroys it instead of keeping it.
            if (!keepable)
                slot.AddComponent<Probe>();
        }
        hero.AddComponent<Rack>().Slots = [.. rack];
        return hero;
    }

    /// <summary>
    /// Relies on Hero making the holder as the first child, and reads the slots in child order, the
    /// order Hero also gives the rack.
    /// </summary>
    private static Slot[] SlotsOf(SceneObject hero) => [.. hero.Transform.GetChild(0).Children.Select(c => c.SceneObject.GetComponent<Slot>()!)];

    // A refit to a hero with as many slots writes its own slots into the array it has; with another count, and
    // in a new copy, the array is a new one, never the template's.
    [Fact]
    public void A_refit_writes_an_array_filled_in_place_into_the_one_its_object_holds_when_the_lengths_match()
    {
        var stage = new Stage();
        var lance = Hero("Lancer", ("Sword", 1, true), ("Lance", 2, true));
        var hammer = Hero("Smith", ("Sword", 1, true), ("Hammer", 3, true));
        var knight = Hero("Knight", ("Sword", 1, true));
        var o = stage.Runtime.Instantiate(lance);
        var rack = o.GetComponent<Rack>()!;
        var first = rack.Slots;
        Assert.NotSame(lance.GetComponent<Rack>()!.Slots, first);
        Assert.Equal(SlotsOf(o), first);

        stage.Runtime.Renew(o);
        // Two slots before and two after, so the array object stays and only its contents change:
        // the powers go from 1 and 2 to 1 and 3.
        stage.Runtime.Refit(o, hammer);
        Assert.Same(first, rack.Slots);
        Assert.Equal(SlotsOf(o), rack.Slots);
        Assert.Equal([1, 3], rack.Slots.Select(s => s.Power));

        // Going from two slots to one needs an array of another length. The old one is let go
        // untouched, so code that still holds it keeps reading 1 and 3.
        stage.Runtime.Refit(o, knight);
        Assert.NotSame(first, rack.Slots);
        Assert.Equal(SlotsOf(o), rack.Slots);
        Assert.Equal([1, 3], first.Select(s => s.Power));
    }

    // Refits back and forth between heroes of one and of two slots: the second slot one drops waits,
    // off the scene, for the next that needs a slot of its make, and comes back as that hero's own.
    [Fact]
    public void A_part_a_refit_drops_whole_is_taken_by_a_later_refit_needing_one_of_its_make_and_holds_that_template_s_data()
    {
        var stage = new Stage();
        var lance = Hero("Lancer", ("Sword", 1, true), ("Lance", 2, true));
        var knight = Hero("Knight", ("Sword", 1, true));
        var hammer = Hero("Smith", ("Sword", 1, true), ("Hammer", 3, true));
        var cannon = Hero("Gunner", ("Sword", 1, true), ("Cannon", 4, false));
        var o = stage.Runtime.Instantiate(lance);
        stage.Step();
        var slots = o.Transform.GetChild(0);
        var second = slots.GetChild(1).SceneObject;

        stage.Runtime.Renew(o);
        stage.Runtime.Refit(o, knight);
        o.SetActive(true);
        stage.Step();
        // The dropped second slot is counted as waiting: it is off the holder, not among the
        // scene's roots, and its destroyed hook has not run.
        Assert.Equal(1, stage.Runtime.RefitSpares);
        Assert.Equal(1, slots.ChildCount);
        Assert.DoesNotContain(second, stage.Runtime.Scenes.ActiveScene!.Roots);
        Assert.DoesNotContain("Lance:destroyed", stage.Events);

        stage.Events.Clear();
        stage.Runtime.Renew(o);
        stage.Runtime.Refit(o, hammer);
        o.SetActive(true);
        stage.Step();
        Assert.Same(second, slots.GetChild(1).SceneObject);
        // The object is the one that was Lance, now with the name and data of the new template,
        // and it logs renewed instead of created.
        Assert.Equal(("Hammer", 3), (second.Name, second.GetComponent<Slot>()!.Power));
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(0, stage.Runtime.RefitSpares);
        Assert.Equal(["Hammer:renewed", "Hammer:enabled"], stage.Events.Where(e => e.StartsWith("Hammer", StringComparison.Ordinal)));

        // A part with state of its own is copied anew (the hammer waits), and one dropped is destroyed rather than kept.
        stage.Runtime.Renew(o);
        // The cannon's slot also has a probe, so the waiting hammer cannot serve for it: a new
        // copy is made and the count goes from 0 to 1 for the hammer.
        stage.Runtime.Refit(o, cannon);
        o.SetActive(true);
        stage.Step();
        var copied = slots.GetChild(1).SceneObject;
        Assert.NotSame(second, copied);
        Assert.False(second.IsDestroyed);
        Assert.Equal(1, stage.Runtime.RefitSpares);
        stage.Runtime.Renew(o);
        stage.Runtime.Refit(o, knight);
        stage.Step();
        Assert.True(copied.IsDestroyed);
        // The one still waiting is the hammer; the cannon's slot was destroyed and does not add to
        // the count.
        Assert.Equal(1, stage.Runtime.RefitSpares);

        // No more than a few wait: the oldest go, destroyed at the frame's end as dropped parts are.
        var many = Hero("Many", [.. Enumerable.Range(0, 10).Select(i => ("Slot" + i, i, true))]);
        var bare = Hero("Bare");
        var p = stage.Runtime.Instantiate(many);
        stage.Step();
        var first = SlotsOf(p)[0].SceneObject;
        stage.Runtime.Renew(p);
        // One hammer waiting and ten slots dropped make eleven. Eight may wait, so three go, the
        // hammer and Slot0 among them.
        stage.Runtime.Refit(p, bare);
        stage.Step();
        Assert.Equal(8, stage.Runtime.RefitSpares);
        Assert.True(second.IsDestroyed);
        Assert.True(first.IsDestroyed);
    }

    // A component made ahead and added later is added as a new one: its hooks at the add, in play or not.
    [Fact]
    public void A_component_made_ahead_runs_its_hooks_when_added_as_a_new_one_and_goes_on_one_object_only()
    {
        var stage = new Stage();
        var o = stage.Live("Owner").SceneObject;
        // Built with new, it belongs to no object, so the step below passes without a hook running
        // on it.
        var ahead = new Tail();
        stage.Step();
        Assert.DoesNotContain(stage.Events, e => e.StartsWith("tail", StringComparison.Ordinal));

        Assert.Same(ahead, o.AddComponent(ahead));
        stage.Step();
        Assert.Equal(["tail:created", "tail:enabled", "tail:first"], stage.Events.Where(e => e.StartsWith("tail", StringComparison.Ordinal)));
        // A component already on one object is refused by another with an exception, and stays
        // where it was.
        Assert.Throws<ArgumentException>(() => new SceneObject("Other").AddComponent(ahead));
        Assert.Single(o.Components.OfType<Tail>());
    }
}
