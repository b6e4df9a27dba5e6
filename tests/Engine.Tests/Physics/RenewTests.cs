using System.Numerics;

namespace Korvane.Engine.Tests.Physics;

/// <summary>
/// An object renewed and brought back in must play on exactly as a destroyed one rebuilt in its place:
/// the same Aether proxies and body order, the same contacts, the same hook order, its first frame again.
/// </summary>
public sealed class RenewTests
{
    private sealed class Hooks : Behaviour
    {
        // Shared by the copies a rebuild makes.
        [ThreadStatic] public static List<string>? Log;
        public int Renewed;

        protected internal override void OnFirstFrame() => Log?.Add("first " + Name);
        protected internal override void OnFrame() => Log?.Add("frame " + Name);
        protected internal override void OnRenewed() => Renewed++;
        protected internal override void OnContactBegin(Collision collision) => Log?.Add($"begin {Name} {collision.Collider.Name}");
        protected internal override void OnTriggerBegin(Collider other) => Log?.Add($"trigger {Name} {other.Name}");
    }

    private sealed class Kicker : Behaviour
    {
        private int _steps;

        protected internal override void OnPhysicsStep()
        {
            if (++_steps % 9 == 0)
                GetComponent<Body>()!.AddForce(new Vector2(_steps % 3 - 1, 25));
        }
    }

    // At the reset frame a frame hook takes the mover out (destroyed and rebuilt, or renewed) and puts
    // it back at its start, while something else leaves the world and something new comes in too.
    private sealed class Resetter : Behaviour
    {
        public Func<SceneObject, SceneObject>? Reset;
        public SceneObject? Mover;
        public SceneObject? Leaving;
        public PhysicsScene? Scene;
        public int Frame;

        protected internal override void OnFrame()
        {
            if (++Frame != 40)
                return;
            Runtime.Current!.Destroy(Leaving!);
            Mover = Reset!(Mover!);
            Mover.Transform.Position = new Vector3(0.2f, 3f, 0f);
            Mover.GetComponent<Body>()!.Velocity = Vector2.Zero;
            Scene!.Circle("Newcomer", new(1.5f, 5f), 0.3f, BodyType.Dynamic).AddComponent<Kicker>();
        }
    }

    private static SceneObject Mover(PhysicsScene s, List<string> log)
    {
        var mover = s.Box("Mover", new(0f, 2f), new(0.8f, 0.8f), BodyType.Dynamic);
        Hooks.Log = log;
        mover.AddComponent<Hooks>();
        var sensor = new SceneObject("Sensor");
        sensor.Transform.SetParent(mover.Transform, worldPositionStays: false);
        sensor.AddComponent<CircleCollider>().Radius = 1.2f;
        sensor.GetComponent<CircleCollider>()!.IsTrigger = true;
        sensor.AddComponent<Hooks>();
        return mover;
    }

    private static (List<string> Log, List<string> World, List<Vector2> Trace) Play(bool renew)
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        var mover = Mover(s, log);
        s.Box("Floor", new(0f, 0f), new(20f, 1f));
        var others = new List<SceneObject>();
        for (var i = 0; i < 5; i++)
        {
            var o = s.Box($"Box{i}", new(i * 0.9f - 2f, 1.5f + i), new(0.5f, 0.5f), BodyType.Dynamic);
            o.GetComponent<Body>()!.FreezeRotation = false;
            o.AddComponent<Kicker>();
            o.AddComponent<Hooks>();
            others.Add(o);
        }
        // Last in the run order: a destroyed object would still run the rest of the frame's hooks, a
        // renewed one is out of play at once.
        var resetter = new SceneObject("Resetter").AddComponent<Resetter>();
        resetter.Mover = mover;
        resetter.Leaving = others[1];
        resetter.Scene = s;
        resetter.Reset = renew
            ? o =>
            {
                o.Runtime!.Renew(o);
                o.SetActive(true);
                return o;
            }
            : o =>
            {
                o.Runtime!.Destroy(o);
                return o.Runtime.Instantiate(o);
            };
        var trace = new List<Vector2>();
        for (var frame = 0; frame < 200; frame++)
        {
            s.Host.Step();
            foreach (var b in s.Host.Runtime.FindAll<Body>())
                trace.Add(b.Transform.Position2D);
        }
        var world = new List<string>();
        foreach (var body in s.System.World.BodyList)
            foreach (var f in body.FixtureList)
                world.Add($"{(f.Tag as Collider)?.Name} {f.Proxies[0].ProxyId}");
        return (log, world, trace);
    }

    [Fact]
    public void A_renewed_object_plays_on_as_one_destroyed_and_rebuilt()
    {
        var rebuilt = Play(renew: false);
        var renewed = Play(renew: true);
        Assert.Equal(rebuilt.World, renewed.World);
        Assert.Equal(rebuilt.Log, renewed.Log);
        Assert.Equal(rebuilt.Trace, renewed.Trace);
        // The reset happened and mattered: the mover's first frame ran twice, and it met others after.
        Assert.Equal(2, renewed.Log.Count(l => l == "first Mover"));
        Assert.Contains(renewed.Log.SkipWhile(l => l != "first Mover").Skip(1).SkipWhile(l => l != "first Mover"), l => l.StartsWith("trigger Sensor", StringComparison.Ordinal));
    }

    [Fact]
    public void A_renewed_object_stays_out_of_play_until_activated_and_runs_its_renewed_hooks_then()
    {
        var s = new PhysicsScene();
        var mover = Mover(s, []);
        s.Box("Floor", new(0f, 0f), new(20f, 1f));
        s.Run(5);
        var colliders = s.System.ColliderCount;
        var bodies = s.System.BodyCount;

        s.Host.Runtime.Renew(mover);
        Assert.False(mover.ActiveSelf);
        Assert.Equal(colliders - 2, s.System.ColliderCount);
        Assert.Equal(bodies - 1, s.System.BodyCount);
        // The old presence stays in the world until the frame's destroys.
        var inWorld = s.System.World.BodyList.Count;
        Assert.Equal(0, mover.GetComponent<Hooks>()!.Renewed);

        mover.SetActive(true);
        Assert.Equal(1, mover.GetComponent<Hooks>()!.Renewed);
        Assert.Equal(1, mover.Transform.GetChild(0).SceneObject.GetComponent<Hooks>()!.Renewed);
        Assert.Equal(inWorld + 1, s.System.World.BodyList.Count);
        s.Run(1);
        Assert.Equal(inWorld, s.System.World.BodyList.Count);
        Assert.Equal(colliders, s.System.ColliderCount);
        Assert.Equal(bodies, s.System.BodyCount);

        // Renewed once, a second activation runs nothing again.
        mover.SetActive(false);
        mover.SetActive(true);
        Assert.Equal(1, mover.GetComponent<Hooks>()!.Renewed);
    }

    // Hidden, it was pushed (the push waits for it to come back in), then renewed: it comes back still, as a new copy would.
    [Fact]
    public void A_push_given_while_off_does_not_follow_a_renewed_body_into_its_next_life()
    {
        var s = new PhysicsScene();
        var mover = s.Box("Mover", new(0f, 0.9f), new(0.8f, 0.8f), BodyType.Dynamic);
        s.Box("Floor", new(0f, 0f), new(20f, 1f));
        s.Run(30);
        mover.SetActive(false);
        s.Run(1);
        mover.GetComponent<Body>()!.AddForce(new Vector2(-300f, 200f));

        s.Host.Runtime.Renew(mover);
        mover.Transform.Position = new Vector3(0f, 0.9f, 0f);
        mover.SetActive(true);
        s.Run(1);
        Assert.Equal(0f, mover.GetComponent<Body>()!.Velocity.X);
        Assert.Equal(0f, mover.Transform.Position.X);

        // Off and on again without a renewal, the push still comes in with it.
        mover.SetActive(false);
        s.Run(1);
        mover.GetComponent<Body>()!.AddForce(new Vector2(-300f, 0f));
        mover.SetActive(true);
        s.Run(1);
        Assert.True(mover.GetComponent<Body>()!.Velocity.X < -1f);
    }

    [Fact]
    public void A_body_renewed_again_comes_back_on_the_world_body_its_last_renewal_left_though_new_bodies_took_the_spares()
    {
        var s = new PhysicsScene();
        var mover = Mover(s, []);
        s.Box("Floor", new(0f, 0f), new(20f, 1f));
        s.Run(5);
        var body = mover.GetComponent<Body>()!;
        var first = body.Aether;

        s.Host.Runtime.Renew(mover);
        mover.SetActive(true);
        s.Run(1);
        Assert.NotSame(first, body.Aether);
        // A body new to play takes whatever spare there is.
        s.Box("Newcomer", new(3f, 2f), new(0.5f, 0.5f), BodyType.Dynamic);
        s.Run(1);

        s.Host.Runtime.Renew(mover);
        mover.SetActive(true);
        Assert.Same(first, body.Aether);
        s.Run(2);
    }
}
