/*
 * Plays one scripted scene of crates and blasts in different modes and demands identical results.
 * Play sets the static switches on Blast, then the launcher sets off twenty blasts and gives each
 * its debris; on its first frame a blast asks the runtime to destroy, keep or renew it after its
 * lifetime. Play records the hook log, the physics world's fixtures and the body positions, and
 * the tests compare those lists exactly. The remaining tests follow a single blast through
 * waiting, reuse, destruction and the closing of the runtime.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Physics;

/// <summary>
/// A blast kept at its end for the next copy of its template must play as destroyed blasts and new
/// copies do: the same Aether proxies and body order, contacts, hook order and places, while other
/// objects leave in the same destroy pass right after it.
/// </summary>
public sealed class ReuseTests
{
    private sealed class Blast : Behaviour
    {
        /// <summary>
        /// Static so that copies and crates reach one log, and per thread so that tests on other
        /// threads do not mix in. The values outlive a test on the same thread, so a test has to
        /// set those it depends on.
        /// </summary>
        [ThreadStatic] public static List<string>? Log;
        [ThreadStatic] public static bool Keep;
        // Renewed at its destroy's turn and switched on again by the launcher.
        [ThreadStatic] public static bool Renew;
        [Data] public float Lifetime = 0.25f;
        /// <summary>
        /// Not reset on renewal: these count over the object's whole life, while Frames counts the
        /// current blast only.
        /// </summary>
        public int Made, Renewed, Destroyed;
        public int Frames;
        // Leaves in the same destroy pass, right after the blast.
        public SceneObject? Debris;

        protected internal override void OnCreated() => Made++;
        protected internal override void OnRenewed()
        {
            Renewed++;
            // The log carries Frames, so a reused blast must start from 0 as a new copy does.
            Frames = 0;
        }

        protected internal override void OnDestroyed() => Destroyed++;

        protected internal override void OnFirstFrame()
        {
            Log?.Add($"first {Name} at {Transform.Position2D}");
            // Renew is looked at before Keep, so with both on the blast is renewed in its scene
            // and not kept.
            if (Renew)
                Runtime.Current!.RenewAtDestroyTurn(SceneObject, Lifetime);
            else if (Keep)
                Runtime.Current!.DestroyForReuse(SceneObject, Lifetime);
            else
                Runtime.Current!.Destroy(SceneObject, Lifetime);
            // Asked right after the blast's own end and with the same lifetime, so both come due
            // together with the debris second. In the tests without a launcher Debris is null
            // here.
            Runtime.Current!.Destroy(Debris, Lifetime);
            Debris = null;
        }

        protected internal override void OnFrame() => Frames++;
        protected internal override void OnTriggerBegin(Collider other) => Log?.Add($"blast {Frames} {other.Name}");
        protected internal override void OnTriggerEnd(Collider other) => Log?.Add($"blast end {Frames} {other.Name}");
    }

    private sealed class Crate : Behaviour
    {
        private int _steps;

        protected internal override void OnPhysicsStep()
        {
            // Pushes at steps 11, 22 and 33 with x of 1, 0 and -1 (11 % 3 - 1 = 1), so the crates
            // are stirred in the same way in each run.
            if (++_steps % 11 == 0)
                GetComponent<Body>()!.AddForce(new Vector2(_steps % 3 - 1, 20));
        }

        protected internal override void OnTriggerBegin(Collider other) => Blast.Log?.Add($"{Name} in {other.Name}");
        protected internal override void OnTriggerEnd(Collider other) => Blast.Log?.Add($"{Name} out {other.Name}");
    }

    // Every few frames a blast goes off among the crates, with a bit of debris.
    private sealed class Launcher : Behaviour
    {
        public SceneObject? Template;
        public PhysicsScene? Scene;
        /// <summary>
        /// One entry for each launch, so a reused object is listed several times; the tests set
        /// this count against the distinct objects.
        /// </summary>
        public readonly List<SceneObject> Made = [];
        private int _frame;

        protected internal override void OnFrame()
        {
            // Fires on frames 9, 18 and so on up to 180, twenty times.
            if (++_frame % 9 != 0 || _frame > 180)
                return;
            // Five places in turn, 0.8 apart: the first launch gives 1 * 0.8 - 1.6 = -0.8 and the
            // fifth wraps round to -1.6.
            var x = (_frame / 9 % 5) * 0.8f - 1.6f;
            // A renewed blast is left switched off in the scene, so the launcher has to pick it up
            // itself; a kept one is handed back by Instantiate.
            var blast = Blast.Renew ? Made.Find(static b => !b.ActiveSelf && !b.IsDestroyed) : null;
            if (blast is null)
                blast = Runtime.Current!.Instantiate(Template!, new Vector3(x, 1.2f, 0f), Quaternion.Identity);
            else
            {
                // Placed and made the last root before it is switched on, as a new copy would be.
                // Another order among the roots could show in the trace or the hook log.
                blast.Transform.Position = new Vector3(x, 1.2f, 0f);
                blast.Transform.SetAsLastSibling();
                blast.SetActive(true);
            }
            Made.Add(blast);
            // Must be in place before the blast's first frame, which is where the debris is handed
            // to Destroy.
            blast.GetComponent<Blast>()!.Debris = Scene!.Box("Debris", new(x + 0.3f, 3f), new(0.2f, 0.2f), BodyType.Dynamic);
        }
    }

    private static SceneObject BlastTemplate()
    {
        var template = SceneObject.CreateDetached("Blast");
        PhysicsScene.AddBody(template, BodyType.Kinematic);
        template.AddComponent<Blast>();
        var circle = template.AddComponent<CircleCollider>();
        circle.Radius = 0.7f;
        circle.IsTrigger = true;
        var visual = SceneObject.CreateDetached("Visual");
        // A child scaled to the circle's diameter (2 * 0.7 = 1.4), so reuse is tried on a small
        // hierarchy and not on a lone object.
        visual.Transform.SetParent(template.Transform, false);
        visual.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
        return template;
    }

    /// <summary>
    /// Returns the hook log, the fixtures seen in each frame, the body positions and the launcher's
    /// list. Nothing in the script is random, so two runs may differ only through the two flags.
    /// </summary>
    private static (List<string> Log, List<string> World, List<Vector2> Trace, List<SceneObject> Made) Play(bool keep, bool renew = false)
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        Blast.Log = log;
        Blast.Keep = keep;
        Blast.Renew = renew;
        s.Box("Floor", new(0f, 0f), new(20f, 1f));
        for (var i = 0; i < 6; i++)
            s.Box($"Crate{i}", new(i * 0.7f - 2f, 1f + i * 0.4f), new(0.5f, 0.5f), BodyType.Dynamic).AddComponent<Crate>();
        var launcher = new SceneObject("Launcher").AddComponent<Launcher>();
        launcher.Template = BlastTemplate();
        launcher.Scene = s;
        var trace = new List<Vector2>();
        var world = new List<string>();
        // The last blast goes off on frame 180; sixty more frames let it run out while still being
        // recorded.
        for (var frame = 0; frame < 240; frame++)
        {
            s.Host.Step();
            // Positions are added in the order FindAll gives, so a changed order of objects fails
            // the comparison too.
            foreach (var b in s.Host.Runtime.FindAll<Body>())
                trace.Add(b.Transform.Position2D);
            // Walks the library's own lists, so body order counts, and the first proxy's id shows
            // whether a fixture took the same broad phase slot.
            foreach (var body in s.System.World.BodyList)
                foreach (var f in body.FixtureList)
                    world.Add($"{frame} {(f.Tag as Collider)?.Name} {f.Proxies[0].ProxyId}");
        }
        return (log, world, trace, launcher.Made);
    }

    [Fact]
    public void Blasts_kept_for_reuse_play_as_blasts_destroyed_and_copied_anew()
    {
        var copied = Play(keep: false);
        var kept = Play(keep: true);
        Assert.Equal(copied.World, kept.World);
        Assert.Equal(copied.Log, kept.Log);
        Assert.Equal(copied.Trace, kept.Trace);
        // The blasts met crates, and the kept run made only a few blasts for its twenty.
        Assert.Contains(kept.Log, l => l.StartsWith("blast 0 Crate", StringComparison.Ordinal));
        Assert.Equal(20, kept.Made.Count);
        var distinct = kept.Made.Distinct().ToList();
        Assert.InRange(distinct.Count, 2, 4);
        Assert.All(distinct, o => Assert.Equal(1, o.GetComponent<Blast>()!.Made));
        // Each launch after an object's first is one renewal: three objects would make 17.
        // Counting a renewal whenever a blast is put away would give 20 instead.
        Assert.Equal(20 - distinct.Count, distinct.Sum(o => o.GetComponent<Blast>()!.Renewed));
        Assert.Equal(20, copied.Made.Distinct().Count());
    }

    [Fact]
    public void Blasts_renewed_at_their_destroys_turn_and_switched_on_again_play_as_blasts_destroyed_and_copied_anew()
    {
        var copied = Play(keep: false);
        var renewed = Play(keep: false, renew: true);
        // Put back at once, since tests on this thread that set only Keep would otherwise take the
        // renew branch.
        Blast.Renew = false;
        Assert.Equal(copied.World, renewed.World);
        Assert.Equal(copied.Log, renewed.Log);
        Assert.Equal(copied.Trace, renewed.Trace);
        var distinct = renewed.Made.Distinct().ToList();
        Assert.InRange(distinct.Count, 2, 4);
        // One creation and no destruction for each object, though the run matches one where blasts
        // were destroyed and copied.
        Assert.All(distinct, o => Assert.Equal((1, 0), (o.GetComponent<Blast>()!.Made, o.GetComponent<Blast>()!.Destroyed)));
        Assert.Equal(20 - distinct.Count, distinct.Sum(o => o.GetComponent<Blast>()!.Renewed));
    }

    [Fact]
    public void A_blast_renewed_at_its_destroys_turn_plays_until_then_and_a_destroy_asked_too_wins()
    {
        var s = new PhysicsScene();
        Blast.Log = null;
        Blast.Renew = true;
        var runtime = s.Host.Runtime;
        var blast = runtime.Instantiate(BlastTemplate(), new Vector3(3f, 2f, 0f), Quaternion.Identity).GetComponent<Blast>()!;
        // Counted with the blast's circle in it, so one less later on means its collider has left
        // physics while it is switched off.
        var colliders = s.System.ColliderCount;
        s.Run(5);
        Assert.True(blast.SceneObject.ActiveSelf && blast.Frames > 0);
        s.Run(30);
        // Cleared before the blast is switched on again, so that its next first frame does not ask
        // for a renewal of its own.
        Blast.Renew = false;
        Assert.False(blast.SceneObject.ActiveSelf);
        // Unlike a kept blast, a renewed one stays in play: switched off, and last among the roots
        // of its scene.
        Assert.True(blast.SceneObject.IsInPlay);
        Assert.Same(blast.SceneObject, runtime.Scenes.ActiveScene.Roots[^1]);
        Assert.Equal(colliders - 1, s.System.ColliderCount);
        Assert.Equal(0, blast.Destroyed);

        blast.SceneObject.SetActive(true);
        // No step lies between, so by the time SetActive returns the renewal is done and the
        // collider is back.
        Assert.Equal((1, 1), (blast.Made, blast.Renewed));
        Assert.Equal(colliders, s.System.ColliderCount);
        s.Run(2);
        // Both are asked for the same turn, the renewal first, and the destroy decides.
        runtime.RenewAtDestroyTurn(blast.SceneObject);
        runtime.Destroy(blast.SceneObject);
        s.Run(1);
        Assert.True(blast.SceneObject.IsDestroyed);
        Assert.Equal(1, blast.Destroyed);
    }

    [Fact]
    public void A_kept_blast_waits_out_of_its_scene_and_the_next_copy_of_its_template_takes_it_as_the_template_places_it()
    {
        var s = new PhysicsScene();
        Blast.Log = null;
        Blast.Keep = true;
        var template = BlastTemplate();
        var runtime = s.Host.Runtime;
        var first = runtime.Instantiate(template, new Vector3(3f, 2f, 0f), Quaternion.Identity);
        // Changed in play, so that the second copy can show whether the template's scale is
        // restored.
        first.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var colliders = s.System.ColliderCount;
        s.Run(30);

        Assert.False(first.IsDestroyed);
        Assert.False(first.IsInPlay);
        // Switched-off objects are included in the search, so an empty result means the blast is
        // out of the scene altogether and not just inactive.
        Assert.Empty(runtime.FindAll<Blast>(includeInactive: true));
        Assert.Equal(colliders - 1, s.System.ColliderCount);
        Assert.Equal(1, runtime.KeptFor(template));
        Assert.Equal(0, first.GetComponent<Blast>()!.Destroyed);

        // No place is given, so the template's own position and scale are expected, not those of
        // the last use.
        var second = runtime.Instantiate(template);
        Assert.Same(first, second);
        Assert.Equal(0, runtime.KeptFor(template));
        Assert.Equal(Vector3.Zero, second.Transform.Position);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
        Assert.Same(second, runtime.Scenes.ActiveScene.Roots[^1]);
        Assert.Equal((1, 1), (second.GetComponent<Blast>()!.Made, second.GetComponent<Blast>()!.Renewed));
        Assert.Equal(colliders, s.System.ColliderCount);

        // Destroying wins over keeping; a copy with no template is destroyed too.
        runtime.Destroy(second, 1f);
        var loose = new SceneObject("Loose");
        loose.AddComponent<Blast>();
        // Ninety frames outlast the one-second destroy. The second copy also asks on its first
        // frame to be kept after 0.25 seconds, yet it ends destroyed and the kept count is 0.
        s.Run(90);
        Assert.True(second.IsDestroyed);
        Assert.True(loose.IsDestroyed);
        Assert.Equal(0, runtime.KeptFor(template));
        Assert.NotSame(second, runtime.Instantiate(template));
    }

    // Play may put a copy under another object (a hammer stuck to the ground it hit): kept, it is no one's child.
    [Fact]
    public void A_blast_kept_while_under_another_object_comes_back_a_root_of_its_scene_only()
    {
        var s = new PhysicsScene();
        Blast.Log = null;
        Blast.Keep = true;
        var template = BlastTemplate();
        var runtime = s.Host.Runtime;
        var ground = new SceneObject("Ground");
        // Off the origin, so a copy still tied to the ground or placed relative to it would miss
        // the exact position asked for below.
        ground.Transform.Position = new Vector3(10f, -1f, 0f);
        var first = runtime.Instantiate(template, new Vector3(3f, 2f, 0f), Quaternion.Identity);
        first.Transform.SetParent(ground.Transform, true);
        s.Run(30);
        Assert.Null(first.Transform.Parent);
        Assert.Empty(ground.Transform.Children);

        var second = runtime.Instantiate(template, new Vector3(4f, 2f, 0f), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.Null(second.Transform.Parent);
        Assert.Single(runtime.Scenes.ActiveScene.Roots, r => ReferenceEquals(r, second));
        Assert.Equal(new Vector3(4f, 2f, 0f), second.Transform.Position);
        // It sticks to the ground again, and is kept off it again.
        second.Transform.SetParent(ground.Transform, true);
        Assert.Same(ground.Transform, second.Transform.Parent);
        Assert.DoesNotContain(runtime.Scenes.ActiveScene.Roots, r => ReferenceEquals(r, second));
        s.Run(30);
        Assert.Empty(ground.Transform.Children);
        // While it waits, a kept blast is neither a child of the ground nor a root.
        Assert.DoesNotContain(runtime.Scenes.ActiveScene.Roots, r => ReferenceEquals(r, second));
    }

    [Fact]
    public void Closing_the_runtime_destroys_what_it_keeps()
    {
        var s = new PhysicsScene();
        Blast.Log = null;
        Blast.Keep = true;
        var template = BlastTemplate();
        var blast = s.Host.Runtime.Instantiate(template).GetComponent<Blast>()!;
        s.Run(30);
        // Confirms that the blast is waiting and not already destroyed, so its end can be put down
        // to Close.
        Assert.Equal(1, s.Host.Runtime.KeptFor(template));

        s.Host.Runtime.Close();
        Assert.True(blast.SceneObject.IsDestroyed);
        Assert.Equal(1, blast.Destroyed);
    }
}
