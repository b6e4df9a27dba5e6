using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvane.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    private sealed class Kicker : Behaviour
    {
        public int Steps;

        protected internal override void OnPhysicsStep()
        {
            if (++Steps % 7 == 0)
                GetComponent<Body>()!.AddForce(new Vector2(Steps % 3 - 1, 30));
        }

        protected internal override void OnContactBegin(Collision collision) => GetComponent<Body>()!.AddForce(new Vector2(0, 5), ForceMode.Impulse);
    }

    private static List<Vector3> Run()
    {
        var s = new PhysicsScene();
        s.Box("Floor", new(0, 0), new(20, 1));
        var movers = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            var o = i % 2 == 0
                ? s.Box($"Box{i}", new(i * 0.7f - 2, 2 + i), new(0.6f, 0.6f), BodyType.Dynamic)
                : s.Circle($"Ball{i}", new(i * 0.7f - 2, 2 + i), 0.3f, BodyType.Dynamic);
            o.GetComponent<Body>()!.FreezeRotation = false;
            o.AddComponent<Kicker>();
            movers.Add(o);
        }
        var trace = new List<Vector3>();
        for (var frame = 0; frame < 240; frame++)
        {
            s.Host.Step();
            foreach (var o in movers)
                trace.Add(new Vector3(o.Transform.Position2D, o.Transform.Angle));
        }
        return trace;
    }

    [Fact]
    public void Two_identical_runs_give_identical_trajectories_frame_for_frame()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        Assert.NotEqual(first[0], first[^1]);
    }

    // Proxy ids decide the order pairs are found in, and so the order contacts are solved in: a broad
    // phase given room ahead must hand out the ids, and find the pairs, of a new one, past its room too.
    [Fact]
    public void A_broad_phase_given_room_ahead_hands_out_the_ids_and_pairs_of_a_new_one()
    {
        var plain = new World(AetherVector2.Zero);
        var roomy = new World(AetherVector2.Zero);
        PhysicsSystem.RoomInBroadPhase(roomy);
        var a = (IBroadPhase<FixtureProxy>)plain.ContactManager.BroadPhase;
        var b = (IBroadPhase<FixtureProxy>)roomy.ContactManager.BroadPhase;
        var random = new Random(7);
        var live = new List<int>();
        var pairsA = new List<(int, int)>();
        var pairsB = new List<(int, int)>();
        for (var step = 0; step < 2000; step++)
        {
            // Grows past the room (up to some 300 proxies), then shrinks and grows again.
            var grow = step % 1000 < 700 ? 3 : 1;
            if (live.Count > 0 && random.Next(4) >= grow)
            {
                var id = live[random.Next(live.Count)];
                live.Remove(id);
                a.RemoveProxy(id);
                b.RemoveProxy(id);
            }
            else
            {
                var at = new AetherVector2(random.Next(40), random.Next(40));
                var box = new AABB(at, at + new AetherVector2(1 + random.Next(3), 1 + random.Next(3)));
                var id = a.AddProxy(ref box);
                Assert.Equal(id, b.AddProxy(ref box));
                live.Add(id);
            }
            if (step % 10 == 0)
            {
                a.UpdatePairs((x, y) => pairsA.Add((x, y)));
                b.UpdatePairs((x, y) => pairsB.Add((x, y)));
                Assert.Equal(pairsA, pairsB);
            }
        }
        Assert.True(pairsA.Count > 100);
    }

    // Contacts and the solver's stack made ahead are what Aether would make itself at a new high: a
    // world given them plays step for step as a new one, past their room too, and takes the contacts.
    [Fact]
    public void A_world_given_contacts_and_a_solver_stack_ahead_plays_as_a_new_one()
    {
        var plain = Pile();
        var roomy = Pile();
        PhysicsSystem.RoomInContactPool(roomy.ContactManager, PhysicsSystem.ContactRoom);
        PhysicsSystem.RoomInSolverStack(roomy);
        var ahead = new HashSet<Contact>(ReferenceEqualityComparer.Instance);
        for (var c = PoolOf(roomy.ContactManager).Next; c is not ContactListHead; c = c.Next)
            ahead.Add(c);
        Assert.Equal(PhysicsSystem.ContactRoom, ahead.Count);
        var most = 0;
        for (var step = 0; step < 240; step++)
        {
            plain.Step(1f / 60f);
            roomy.Step(1f / 60f);
            Assert.Equal(Poses(plain), Poses(roomy));
            Assert.Equal(Touching(plain), Touching(roomy));
            most = Math.Max(most, roomy.ContactManager.ContactCount);
        }
        Assert.True(most > PhysicsSystem.ContactRoom);
        var taken = 0;
        for (var c = roomy.ContactManager.ContactList.Next; c is not ContactListHead; c = c.Next)
            taken += ahead.Contains(c) ? 1 : 0;
        Assert.True(taken > 0);
    }

    // 160 boxes and balls dropped in a heap on a floor: more bodies than the solver's stack room, and
    // more touching pairs at once than the contacts made ahead.
    private static World Pile()
    {
        var world = new World(new AetherVector2(0f, -10f));
        world.CreateBody(new AetherVector2(0f, 0f)).CreateRectangle(30f, 1f, 1f, AetherVector2.Zero);
        for (var i = 0; i < 160; i++)
        {
            var body = world.CreateBody(new AetherVector2(i % 16 * 0.9f - 7f, 2f + i / 16 * 0.9f), 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
            body.Tag = i;
            if (i % 2 == 0)
                body.CreateCircle(0.4f, 1f);
            else
                body.CreateRectangle(0.7f, 0.7f, 1f, AetherVector2.Zero);
        }
        return world;
    }

    private static List<(float, float, float)> Poses(World world) =>
        [.. world.BodyList.Select(b => (b.Position.X, b.Position.Y, b.Rotation))];

    private static List<(object?, object?, bool)> Touching(World world)
    {
        var pairs = new List<(object?, object?, bool)>();
        for (var c = world.ContactManager.ContactList.Next; c is not ContactListHead; c = c.Next)
            pairs.Add((c.FixtureA.Body.Tag, c.FixtureB.Body.Tag, c.IsTouching));
        return pairs;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactPoolList")]
    private static extern ref ContactListHead PoolOf(ContactManager manager);
}
