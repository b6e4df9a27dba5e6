/*
 * Runs small physics scenes and checks which contact hooks fire, on which objects, and with what
 * normals and points. A test places boxes and circles through PhysicsScene, attaches ContactLog
 * behaviours before the contact it wants to hear, advances with Run and compares the log's Summary
 * with the expected begin, stay and end entries. The private behaviours act from inside the hooks,
 * to show that changing the world there does not disturb later receivers. Other tests hold on to a
 * collider's fixture and check that it survives moves, small scale changes and time out of play.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Physics;

public sealed class ContactTests
{
    private const int Ground = 8;
    private const int Player = 16;
    private const int Monster = 21;

    /// <summary>
    /// The last name has no branch of its own in Build and is taken by the default, as is any name
    /// Build does not list. A new case therefore needs its own branch there.
    /// </summary>
    public static TheoryData<string> SolidCases => new() { "box on floor", "circle on floor", "wall on the right", "wall on the left", "landing on a monster" };

    /// <summary>Sets up one case: the mover, the thing it meets, and the normals each must receive (exactly).</summary>
    private static (SceneObject Mover, SceneObject Other, Vector2 MoverNormal, Vector2 OtherNormal) Build(PhysicsScene s, string name)
    {
        switch (name)
        {
            case "box on floor":
            {
                // The floor's top is at 0.5 and the box's underside starts at 1.0, so it falls
                // half a unit. The offset of 0.3 keeps the centres out of line, which must not
                // tilt the normal.
                var floor = s.Box("Floor", new(0, 0), new(10, 1), layer: Ground);
                var box = s.Box("Hero", new(0.3f, 1.5f), new(1, 1), BodyType.Dynamic, Player);
                return (box, floor, new(0, 1), new(0, -1));
            }
            case "circle on floor":
            {
                var floor = s.Box("Floor", new(0, 0), new(10, 1), layer: Ground);
                var ball = s.Circle("Hero", new(-1.2f, 2f), 0.5f, BodyType.Dynamic, Player);
                return (ball, floor, new(0, 1), new(0, -1));
            }
            case "wall on the right":
            {
                // The wall's near face is at 2.5 and the box's right side starts at 0.5, so it
                // covers 2 units at speed 6. Gravity is off, so it arrives level.
                var wall = s.Box("Wall", new(3, 0), new(1, 6), layer: Ground);
                var box = s.Box("Hero", new(0, 0.2f), new(1, 1), BodyType.Dynamic, Player);
                box.GetComponent<Body>()!.GravityScale = 0;
                box.GetComponent<Body>()!.Velocity = new(6, 0);
                return (box, wall, new(-1, 0), new(1, 0));
            }
            case "wall on the left":
            {
                // Mirrors the case above, with the signs of the velocity and of both normals
                // turned round.
                var wall = s.Box("Wall", new(-3, 0), new(1, 6), layer: Ground);
                var box = s.Box("Hero", new(0, -0.4f), new(1, 1), BodyType.Dynamic, Player);
                box.GetComponent<Body>()!.GravityScale = 0;
                box.GetComponent<Body>()!.Velocity = new(-6, 0);
                return (box, wall, new(1, 0), new(-1, 0));
            }
            default:
            {
                s.Box("Floor", new(0, 0), new(10, 1), layer: Ground);
                // The monster stands on the floor from the start: 1.05 less half of 1.1 is 0.5,
                // the floor's top. Its own top is at 1.6, and the hero's underside falls to it
                // from 3.1.
                var monster = s.Box("Monster", new(0, 1.05f), new(1.2f, 1.1f), BodyType.Dynamic, Monster);
                var hero = s.Box("Hero", new(0.25f, 3.5f), new(0.8f, 0.8f), BodyType.Dynamic, Player);
                return (hero, monster, new(0, 1), new(0, -1));
            }
        }
    }

    [Theory]
    [MemberData(nameof(SolidCases))]
    public void Solid_contacts_begin_stay_and_give_exact_normals_from_the_other_towards_the_receiver(string name)
    {
        var s = new PhysicsScene();
        var (mover, other, moverNormal, otherNormal) = Build(s, name);
        var moverLog = mover.AddComponent<ContactLog>();
        var otherLog = other.AddComponent<ContactLog>();

        s.Run(90);

        // The log is filtered by name because the monster also touches the floor. A single stay
        // entry is expected, however many steps the contact lasts.
        Assert.Equal([$"begin {other.Name}", $"stay {other.Name}"], moverLog.Summary(other.Name));
        Assert.Equal([$"begin {mover.Name}", $"stay {mover.Name}"], otherLog.Summary(mover.Name));
        // Face-to-face contacts compare exactly: every normal is the axis, never a hair off.
        var seenByMover = moverLog.NormalsFrom(other.Name);
        var seenByOther = otherLog.NormalsFrom(mover.Name);
        // Assert.All passes on an empty list, so without these two checks missing normals would go
        // unnoticed.
        Assert.NotEmpty(seenByMover);
        Assert.NotEmpty(seenByOther);
        Assert.All(seenByMover, n => Assert.Equal(moverNormal, n));
        Assert.All(seenByOther, n => Assert.Equal(otherNormal, n));
    }

    [Fact]
    public void Contact_points_lie_on_the_touching_faces_and_move_the_transform()
    {
        var s = new PhysicsScene();
        s.Box("Floor", new(0, 0), new(10, 1), layer: Ground);
        var box = s.Box("Hero", new(0, 2), new(1, 1), BodyType.Dynamic);
        var log = box.AddComponent<ContactLog>();
        var points = new List<ContactPoint>();
        // The grabber fills the test's own list on each stay, so after the run it holds the points
        // of the last one.
        box.AddComponent<PointGrabber>().Into = points;

        s.Run(90);

        Assert.InRange(box.Transform.Position.Y, 0.99f, 1.03f);
        // Two points after many stays show that GetContacts replaces what the list held. They are
        // the ends of the box's lower edge, at x -0.5 and 0.5, close to the floor's top at 0.5.
        Assert.Equal(2, points.Count);
        Assert.All(points, p => Assert.InRange(p.Point.Y, 0.49f, 0.52f));
        Assert.Equal(-0.5f, points.Min(p => p.Point.X), 2);
        Assert.Equal(0.5f, points.Max(p => p.Point.X), 2);
        Assert.All(points, p => Assert.Equal("Floor", p.Collider.Name));
        Assert.NotEmpty(log.Events);
    }

    [Theory]
    // The first receiver changes the world in its begin hook; the floor's points, read after it, are
    // those the step left, as a receiver alone would read them.
    [InlineData("hero moved away")]
    [InlineData("hero made static")]
    [InlineData("floor moved and a ray cast")]
    [InlineData("nothing")]
    public void Points_read_after_another_hook_changed_the_world_are_those_the_step_left(string change)
    {
        // Builds a fresh scene per call, so a run with a change and a run without one start from
        // the same state.
        static List<(Vector2, Vector2)> FirstPoints(string change)
        {
            var s = new PhysicsScene();
            var floor = s.Box("Floor", new(0, 0), new(10, 1), layer: Ground);
            var box = s.Box("Hero", new(0.3f, 1.5f), new(1, 1), BodyType.Dynamic);
            // Added before the reader, so its hook runs first; the other way round, the points
            // would be read before anything had changed.
            var changer = floor.AddComponent<WorldChanger>();
            changer.Change = change;
            changer.Hero = box;
            var reader = floor.AddComponent<FirstBeginReader>();
            s.Run(90);
            // Changed is set for each case, "nothing" included, so this proves that the begin hook
            // ran and the comparison is not between two empty lists.
            Assert.True(changer.Changed);
            return [.. reader.Points.Select(p => (p.Point, p.Normal))];
        }
        var alone = FirstPoints("nothing");
        Assert.Equal(2, alone.Count);
        // Compared exactly, without a tolerance: the points must be the ones the step left, not
        // ones worked out again from the changed world.
        Assert.Equal(alone, FirstPoints(change));
    }

    private sealed class WorldChanger : Behaviour
    {
        public string Change = "";
        public SceneObject Hero = null!;
        public bool Changed;

        protected internal override void OnContactBegin(Collision collision)
        {
            // Acts on the first begin only. The hero moved up to 8 can fall and land again, and
            // must not be moved a second time.
            if (Changed)
                return;
            Changed = true;
            switch (Change)
            {
                case "hero moved away":
                    Hero.GetComponent<Body>()!.Position = new(0.3f, 8f);
                    break;
                case "hero made static":
                    Hero.GetComponent<Body>()!.BodyType = BodyType.Static;
                    break;
                case "floor moved and a ray cast":
                    Transform.Position = new Vector3(0, -2, 0);
                    // The ray starts far from both boxes and is one unit long, so it has nothing
                    // to hit. The query itself, made right after the floor moved, is the
                    // disturbance being tested.
                    SceneObject.Runtime!.GetSystem<PhysicsSystem>()!.Raycast(new(20, 20), new(1, 0), 1f);
                    break;
            }
        }
    }

    private sealed class FirstBeginReader : Behaviour
    {
        public List<ContactPoint> Points = [];

        protected internal override void OnContactBegin(Collision collision)
        {
            // Keeps the first points received; a later landing must not replace them.
            if (Points.Count == 0)
                collision.GetContacts(Points);
        }
    }

    private sealed class PointGrabber : Behaviour
    {
        public List<ContactPoint> Into = [];

        protected internal override void OnContactStay(Collision collision) => collision.GetContacts(Into);
    }

    /// <summary>
    /// The hero has a body but no collider and the feet have a collider but no body, so one contact
    /// must reach the logs on both objects. With the feet's box centred 0.25 below the body and
    /// 0.25 more down to its underside, the body rests at 0.5 + 0.5 = 1.0.
    /// </summary>
    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_the_body_object()
    {
        var s = new PhysicsScene();
        s.Box("Floor", new(0, 0), new(10, 1), layer: Ground);
        var hero = new SceneObject("Hero");
        hero.Transform.Position = new Vector3(0, 2, 0);
        PhysicsScene.AddBody(hero, BodyType.Dynamic);
        var feet = new SceneObject("Feet");
        feet.Transform.SetParent(hero.Transform, false);
        feet.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        feet.AddComponent<BoxCollider>().Size = new(1, 0.5f);
        var heroLog = hero.AddComponent<ContactLog>();
        var feetLog = feet.AddComponent<ContactLog>();

        s.Run(90);

        Assert.Equal(["begin Floor", "stay Floor"], heroLog.Summary());
        Assert.Equal(["begin Floor", "stay Floor"], feetLog.Summary());
        Assert.All(heroLog.NormalsFrom("Floor"), n => Assert.Equal(new Vector2(0, 1), n));
        // The body rests with the child's box on the floor: the child sits 0.25 below the body.
        Assert.InRange(hero.Transform.Position.Y, 0.99f, 1.03f);

        // Moving and turning with its body, the child keeps its fixture (no rebuild every step).
        var body = hero.GetComponent<Body>()!;
        var fixture = feet.GetComponent<BoxCollider>()!.Fixtures[0];
        // The body has to be free to turn for the angular velocity of 90 to swing the child round
        // it.
        body.FreezeRotation = false;
        body.Velocity = new Vector2(3, 4);
        body.AngularVelocity = 90;
        s.Run(20);
        Assert.Same(fixture, feet.GetComponent<BoxCollider>()!.Fixtures[0]);
        // A real move of the child takes its box along (in place, the body being awake).
        feet.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        s.Run(2);
        var (min, max) = feet.GetComponent<BoxCollider>()!.Bounds;
        // The middle of the bounds is the box's centre even when the box is turned, so this holds
        // at whatever angle the body has reached.
        Assert.Equal(feet.Transform.Position.X, (min.X + max.X) / 2f, 2);
        Assert.Equal(feet.Transform.Position.Y, (min.Y + max.Y) / 2f, 2);
    }

    /// <summary>
    /// Scales of 1.04 and 0.85 count as breathing and leave the width at 1, while 1.3 is taken and
    /// gives 1.3. A scale of -1 counts as a resize, but its width is the absolute value, again 1.
    /// </summary>
    [Theory]
    [InlineData(1.04f, false)]
    [InlineData(0.85f, false)]
    [InlineData(1.3f, true)]
    [InlineData(-1f, true)]
    public void A_kinematic_rider_keeps_its_fixture_through_a_breathing_parent_and_takes_a_real_resize(float parentScale, bool resized)
    {
        var s = new PhysicsScene();
        var monster = new SceneObject("Monster");
        var hat = new SceneObject("Hat");
        hat.Transform.SetParent(monster.Transform, false);
        // The hat has its own body and the monster has none. Being kinematic, it does not fall,
        // and it stays centred on x = 0, so twice the right edge of its bounds is the full width.
        hat.AddComponent<Body>().IsKinematic = true;
        hat.AddComponent<BoxCollider>().Size = new(1, 0.5f);
        s.Run(2);
        var fixture = hat.GetComponent<BoxCollider>()!.Fixtures[0];

        monster.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
        s.Run(2);

        // A real resize is taken (in place or anew); breathing leaves the fixture and its size alone.
        Assert.Equal(resized ? MathF.Abs(parentScale) : 1f, hat.GetComponent<BoxCollider>()!.Bounds.Max.X * 2f, 3);
        if (!resized)
            Assert.Same(fixture, hat.GetComponent<BoxCollider>()!.Fixtures[0]);
    }

    /// <summary>
    /// The flail has no body of its own, so its circle belongs to the monster's body and is shifted
    /// on it each time the child moves.
    /// </summary>
    [Fact]
    public void A_circle_swung_on_a_moving_body_keeps_its_fixture_follows_its_child_and_meets_what_it_swings_into()
    {
        var s = new PhysicsScene();
        var wall = s.Box("Wall", new(3, 0), new(1, 6), layer: Ground);
        var monster = s.Box("Monster", new(0, 0), new(1, 1), BodyType.Dynamic, Monster);
        monster.GetComponent<Body>()!.GravityScale = 0;
        var flail = new SceneObject("Flail");
        flail.Transform.SetParent(monster.Transform, false);
        flail.AddComponent<CircleCollider>().Radius = 0.25f;
        var log = wall.AddComponent<ContactLog>();
        s.Run(2);
        var circle = flail.GetComponent<CircleCollider>()!;
        var fixture = circle.Fixtures[0];

        // Swung out step by step (and grown once) until it reaches the wall.
        for (var x = 0.5f; x <= 2.5f; x += 0.25f)
        {
            // Nine moves, from 0.5 to 2.5. The wall's near face is at 2.5, so with a radius of
            // 0.25 the circle reaches it at 2.25 if the monster has not moved.
            flail.Transform.LocalPosition = new Vector3(x, 0, 0);
            s.Run(1);
        }
        // Doubles the radius from 0.25 to 0.5, the half width checked below, and the fixture must
        // still be the same one.
        flail.Transform.LocalScale = new Vector3(2, 2, 1);
        s.Run(2);

        Assert.Same(fixture, circle.Fixtures[0]);
        // Hitting the wall pushed the monster back: the circle sits on its child wherever that went.
        var (min, max) = (circle.Bounds.Min, circle.Bounds.Max);
        Assert.Equal(flail.Transform.Position.X, (min.X + max.X) / 2f, 2);
        Assert.Equal(0.5f, (max.X - min.X) / 2f, 2);
        // The wall hears the name of the object that carries the collider, not that of the monster
        // whose body it belongs to.
        Assert.Contains("begin Flail", log.Summary());
    }

    public static TheoryData<string> RemovalCases => new() { "collider disabled", "object deactivated", "object destroyed", "body disabled" };

    [Theory]
    [MemberData(nameof(RemovalCases))]
    public void Ending_a_touching_collider_raises_end_on_both_sides_within_the_frame(string how)
    {
        var s = new PhysicsScene();
        var floor = s.Box("Floor", new(0, 0), new(10, 1), layer: Ground);
        var box = s.Box("Hero", new(0, 1.5f), new(1, 1), BodyType.Dynamic);
        var floorLog = floor.AddComponent<ContactLog>();
        var heroLog = box.AddComponent<ContactLog>();
        // Gives the box time to land and settle. Clearing the logs afterwards leaves only what the
        // removal itself raises.
        s.Run(60);
        heroLog.Events.Clear();
        floorLog.Events.Clear();

        switch (how)
        {
            case "collider disabled": box.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "object deactivated": box.SetActive(false); break;
            case "object destroyed": SceneObject.Destroy(box); break;
            default: box.GetComponent<Body>()!.Enabled = false; break;
        }
        // One step only: the end must arrive in the frame of the removal, not some frames later.
        s.Host.Step();

        Assert.Equal(["end Hero"], floorLog.Summary());
        // The hero's own log is checked only where its object stays active and alive. For the
        // deactivated and destroyed cases nothing is claimed about what it hears.
        if (how is "collider disabled" or "body disabled")
            Assert.Equal("end Floor", heroLog.Summary()[0]);
        s.Run(10);
        Assert.DoesNotContain(floorLog.Events, e => e.StartsWith("stay", StringComparison.Ordinal));
    }

    [Fact]
    public void Layers_that_do_not_meet_pass_through_and_a_layer_change_ends_the_contact()
    {
        var s = new PhysicsScene();
        s.Box("Floor", new(0, 0), new(10, 1), layer: Ground);
        // Only this pair of layers is ignored. The coin stands at x = 3, clear of the hero, so the
        // two do not meet on the way down.
        s.System.IgnoreLayerCollision(Ground, 13);
        var ghost = s.Box("Coin", new(3, 1.5f), new(0.5f, 0.5f), BodyType.Dynamic, 13);
        var box = s.Box("Hero", new(0, 1.5f), new(1, 1), BodyType.Dynamic);
        var log = box.AddComponent<ContactLog>();
        s.Run(60);
        // The floor's underside is at -0.5, so below -1 the coin, half a unit high, has passed
        // right through.
        Assert.True(ghost.Transform.Position.Y < -1f);
        Assert.Equal(["begin Floor", "stay Floor"], log.Summary());

        // Changed while the box rests on the floor: the existing contact must end, not just new
        // ones be refused. The log was not cleared, so the end follows the earlier entries.
        box.Layer = 13;
        s.Run(2);
        Assert.Equal(["begin Floor", "stay Floor", "end Floor"], log.Summary());
    }

    [Fact]
    public void Behaviours_added_or_disabled_during_a_contact_join_or_leave_its_deliveries()
    {
        var s = new PhysicsScene();
        s.Box("Floor", new(0, 0), new(10, 1), layer: Ground);
        var box = s.Box("Hero", new(0, 1.5f), new(1, 1), BodyType.Dynamic);
        var first = box.AddComponent<ContactLog>();
        s.Run(30);

        // One that joins a contact under way hears it begin, then stay.
        var late = box.AddComponent<ContactLog>();
        s.Run(3);
        Assert.Equal(["begin Floor", "stay Floor"], late.Summary());

        // Disabled before its log is cleared, so anything found later was delivered to a disabled
        // behaviour. The other log must carry on without a second begin.
        first.Enabled = false;
        first.Events.Clear();
        s.Run(3);
        Assert.Empty(first.Events);
        Assert.Equal(["begin Floor", "stay Floor"], late.Summary());
    }

    private sealed class Spawner : Behaviour
    {
        public SceneObject? Spawned;

        protected internal override void OnContactBegin(Collision collision)
        {
            // The spawned circle lands on the same floor and raises this hook again. Without the
            // check it would be destroyed in turn and replaced by another, landing after landing.
            if (Spawned is not null)
                return;
            // Bodies made and removed inside a hook: the world is not locked then.
            Spawned = new SceneObject("Spawned");
            Spawned.Transform.Position = new Vector3(0, 3, 0);
            Spawned.AddComponent<Body>();
            Spawned.AddComponent<CircleCollider>();
            // Removes the object that touched the floor at once, while other receivers of this
            // same contact are still waiting for their begin.
            Runtime!.DestroyImmediate(collision.SceneObject);
        }
    }

    [Fact]
    public void A_collider_that_leaves_play_and_returns_unchanged_keeps_its_fixtures_and_its_contacts()
    {
        var s = new PhysicsScene();
        s.Box("Floor", new(0, 0), new(10, 1), layer: Ground);
        var box = s.Box("Hero", new(0, 1.5f), new(1, 1), BodyType.Dynamic);
        var log = box.AddComponent<ContactLog>();
        var collider = box.GetComponent<BoxCollider>()!;
        s.Run(30);
        // Copies the list, so that the later comparison is with the fixtures held now and not with
        // the collider's list as it is by then.
        var fixtures = collider.Fixtures.ToArray();

        box.SetActive(false);
        s.Run(2);
        // Back to the starting height while out of play, so the box has to fall and land again.
        // The log is cleared after the deactivation, so the end it may have raised is not counted.
        box.Transform.Position = new System.Numerics.Vector3(0, 1.5f, 0);
        log.Events.Clear();
        box.SetActive(true);
        s.Run(30);

        Assert.Equal(fixtures, collider.Fixtures);
        Assert.Equal(["begin Floor", "stay Floor"], log.Summary());

        // A box that changed size keeps its fixture, refitted.
        box.SetActive(false);
        // Changed while the collider is out of play: the new width of 2 must be taken up on
        // return, by the same fixtures.
        collider.Size = new(2, 1);
        box.SetActive(true);
        s.Run(2);
        Assert.Equal(fixtures, collider.Fixtures);
        Assert.Equal(2f, collider.Bounds.Max.X - collider.Bounds.Min.X, 3);
    }

    [Fact]
    public void Hooks_may_add_and_remove_bodies()
    {
        var s = new PhysicsScene();
        var floor = s.Box("Floor", new(0, 0), new(10, 1), layer: Ground);
        var box = s.Box("Hero", new(0, 1.5f), new(1, 1), BodyType.Dynamic);
        var spawner = floor.AddComponent<Spawner>();
        var log = floor.AddComponent<ContactLog>();
        s.Run(120);

        Assert.NotNull(spawner.Spawned);
        Assert.False(box.IsAlive());
        // The log was added after the spawner, so it hears the hero's begin although the spawner's
        // hook has already destroyed the hero. The end still follows, and then the spawned
        // circle's own contact.
        Assert.Equal(["begin Hero", "end Hero", "begin Spawned", "stay Spawned"], log.Summary());
        Assert.True(spawner.Spawned!.Transform.Position.Y < 3f);
    }
}
