/*
 * Compares colliders and bodies that reuse old parts with ones made from nothing, by playing the
 * same short scene both ways and matching events and positions. Reuse is reached by several roads:
 * switching an object off and on, taking over the lists of a collider that left play, giving back
 * spares from an object that is off, and building after others were destroyed. A ContactLog on an
 * object supplies the events, and steps are run between leaving and returning so that endings are
 * heard and parts are released. The last test goes below the scene and compares a refitted
 * fixture's shape directly with a newly built one.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Korvane.Engine.Tests.Physics;

/// <summary>
/// Colliders switched off and on again keep their bodies and fixtures: whatever changed meanwhile,
/// they must act exactly as the same collider made afresh in its new state.
/// </summary>
public sealed class ReenableTests
{
    private const int Ground = 8;
    private const int Player = 16;
    private const int Ghost = 17;

    // What is switched off ("floor": a lone static collider, "hero": a dynamic body's), the change made
    // while it is off, where the hero falls from, and what the hero must hear.
    [Theory]
    [InlineData("floor", "none", 0f, new[] { "begin Floor", "stay Floor" })]
    [InlineData("floor", "moved down", 0f, new[] { "begin Floor", "stay Floor" })]
    [InlineData("floor", "wider", 7f, new[] { "begin Floor", "stay Floor" })]
    [InlineData("floor", "scaled", 7f, new[] { "begin Floor", "stay Floor" })]
    [InlineData("floor", "turned", 0f, new[] { "begin Floor", "stay Floor" })]
    [InlineData("floor", "circle", 0f, new[] { "begin Floor", "stay Floor" })]
    [InlineData("floor", "layer ignored", 0f, new string[0])]
    [InlineData("floor", "trigger", 0f, new[] { "trigger-begin Floor", "trigger-stay Floor", "trigger-end Floor" })]
    [InlineData("floor", "kinematic body", 0f, new[] { "begin Floor", "stay Floor" })]
    [InlineData("hero", "none", 0f, new[] { "begin Floor", "stay Floor" })]
    [InlineData("hero", "wider", 0f, new[] { "begin Floor", "stay Floor" })]
    [InlineData("hero", "scaled", 0f, new[] { "begin Floor", "stay Floor" })]
    [InlineData("hero", "circle", 0f, new[] { "begin Floor", "stay Floor" })]
    [InlineData("hero", "layer ignored", 0f, new string[0])]
    [InlineData("hero", "trigger", 0f, new[] { "trigger-begin Floor", "trigger-stay Floor", "trigger-end Floor" })]
    [InlineData("hero", "kinematic body", 0f, new string[0])]
    public void A_collider_switched_off_and_on_again_acts_as_one_made_afresh(string toggled, string change, float heroX, string[] expected)
    {
        // The fresh run gets the same change before its first step, so the one difference between
        // the two runs is the time spent in play and then off.
        var fresh = Play(toggled, change, heroX, switchedOff: false);
        var again = Play(toggled, change, heroX, switchedOff: true);

        // Pinning the fresh run to a written list keeps the comparison below from passing when
        // both runs go wrong in the same way.
        Assert.Equal(expected, fresh.Events);
        Assert.Equal(fresh.Events, again.Events);
        Assert.Equal(fresh.Position.X, again.Position.X, 4);
        Assert.Equal(fresh.Position.Y, again.Position.Y, 4);
        Assert.Equal(fresh.HeroWidth, again.HeroWidth, 4);
    }

    /// <summary>
    /// Plays the scene once and returns what the hero heard after the switch on, where it ended up
    /// and how wide its collider is. The width exposes a stale shape that might still give the same
    /// events.
    /// </summary>
    private static (List<string> Events, Vector2 Position, float HeroWidth) Play(string toggled, string change, float heroX, bool switchedOff)
    {
        var s = new PhysicsScene();
        // Both pairs are needed: a floor turned Ghost must miss the hero on Player, and a hero
        // turned Ghost must miss the floor on Ground.
        s.System.IgnoreLayerCollision(Ghost, Player);
        s.System.IgnoreLayerCollision(Ghost, Ground);
        var floor = s.Box("Floor", new(0, 0), new(10, 1), layer: Ground);
        var hero = s.Box("Hero", new(heroX, 2f), new(1, 1), BodyType.Dynamic, Player);
        var target = toggled == "floor" ? floor : hero;
        var log = hero.AddComponent<ContactLog>();
        if (switchedOff)
        {
            // Long enough for the hero to land and the toggled one to hold contacts when it goes.
            s.Run(60);
            target.SetActive(false);
            s.Run(2);
            // By now the hero has landed or, when started at x 7, dropped past the floor's end at
            // 5. Place and speed both go back to the start, or the two runs could not be compared.
            hero.Transform.Position = new Vector3(heroX, 2f, 0f);
            hero.GetComponent<Body>()!.Velocity = Vector2.Zero;
        }
        Change(target, change);
        target.SetActive(true);
        // Drops what was heard during the first 60 steps and the endings caused by the switch off,
        // so the log covers the same 90 steps in both runs.
        log.Events.Clear();
        s.Run(90);
        // The last collider is the one in use: the "circle" change disables the box and adds its
        // circle after it.
        var bounds = hero.GetComponents<Collider>()[^1].Bounds;
        return (log.Summary(), hero.Transform.Position2D, bounds.Max.X - bounds.Min.X);
    }

    /// <summary>
    /// Applies one named change to the target while it is off, or before the first step in the
    /// fresh run. "none" matches no case and leaves the object as it is.
    /// </summary>
    private static void Change(SceneObject o, string change)
    {
        switch (change)
        {
            case "moved down":
                o.Transform.Position = new Vector3(0f, -2f, 0f);
                break;
            case "wider":
                // A floor 10 wide becomes 16 wide and ends at 8 instead of 5. A hero at x 7 covers
                // 6.5 to 7.5, so it lands only if the new width is in force; "scaled" reaches the
                // same width through the transform.
                o.GetComponent<BoxCollider>()!.Size *= new Vector2(1.6f, 1f);
                break;
            case "scaled":
                o.Transform.LocalScale = new Vector3(1.6f, 1f, 1f);
                break;
            case "turned":
                o.Transform.Angle = 10f;
                break;
            case "circle":
                o.GetComponent<BoxCollider>()!.Enabled = false;
                o.AddComponent<CircleCollider>().Radius = 0.5f;
                break;
            case "layer ignored":
                o.Layer = Ghost;
                break;
            case "trigger":
                o.GetComponent<Collider>()!.IsTrigger = true;
                break;
            case "kinematic body":
                // The hero has a body whose type can be changed, while the floor has none and gets
                // one added. A kinematic hero does not fall, so it is expected to hear nothing.
                if (o.GetComponent<Body>() is { } body)
                    body.BodyType = BodyType.Kinematic;
                else
                    PhysicsScene.AddBody(o, BodyType.Kinematic);
                break;
        }
    }

    // A collider leaving play hands its pair and receiver lists on; the one that takes them and the one
    // that comes back with new ones hear what fresh colliders would, and the old pairs end as it leaves.
    [Fact]
    public void A_collider_leaving_play_hands_its_lists_to_the_next_one_and_both_hear_as_fresh_ones()
    {
        var s = new PhysicsScene();
        s.Box("Floor", new(0, 0), new(10, 1));
        var hero = s.Box("Hero", new(0, 1.5f), new(1, 1), BodyType.Dynamic);
        var heroLog = hero.AddComponent<ContactLog>();
        var coin = s.Box("Coin", new(0, 1.5f), new(2, 2), trigger: true);
        var coinLog = coin.AddComponent<ContactLog>();
        s.Run(30);
        var coinCollider = coin.GetComponent<Collider>()!;
        // These references are taken while the coin is still in play, since the lists belong to
        // someone else once it has left.
        var pairs = coinCollider.Pairs;
        var receivers = new[] { coinCollider.ContactReceivers, coinCollider.TriggerReceivers };
        Assert.NotEmpty(pairs);

        coin.SetActive(false);
        s.Run(2);
        var gem = s.Box("Gem", new(0, 1.5f), new(2, 2), trigger: true);
        var gemLog = gem.AddComponent<ContactLog>();
        s.Run(30);
        var gemCollider = gem.GetComponent<Collider>()!;
        Assert.Same(pairs, gemCollider.Pairs);
        // The two receiver lists may come back in either role, so each is looked for among both
        // old ones.
        Assert.Contains(receivers, r => ReferenceEquals(r, gemCollider.ContactReceivers));
        Assert.Contains(receivers, r => ReferenceEquals(r, gemCollider.TriggerReceivers));
        // The coin must have let go of the list, or it would show the gem's pairs as its own.
        Assert.Empty(coinCollider.Pairs);

        // Both switches happen between two steps, so the gem's ending and the coin's second
        // beginning are dealt with in the same run.
        gem.SetActive(false);
        coin.SetActive(true);
        s.Run(30);

        Assert.Equal(["trigger-begin Hero", "trigger-stay Hero", "trigger-end Hero", "trigger-begin Hero", "trigger-stay Hero"], coinLog.Summary());
        Assert.Equal(["trigger-begin Hero", "trigger-stay Hero", "trigger-end Hero"], gemLog.Summary());
        Assert.Equal(["trigger-begin Coin", "trigger-stay Coin", "trigger-end Coin", "trigger-begin Coin", "trigger-stay Coin"], heroLog.Summary("Coin"));
        Assert.Equal(["trigger-begin Gem", "trigger-stay Gem", "trigger-end Gem"], heroLog.Summary("Gem"));
        // The hero rests on the floor throughout; a second begin here would mean that the changing
        // triggers had disturbed an unrelated contact.
        Assert.Equal(["begin Floor", "stay Floor"], heroLog.Summary("Floor"));
    }

    // A list that outgrew its room goes back apart; the next collider to fill its own takes it over with
    // its pairs in their order, and hears every one of them to their ends as one whose list grew does.
    [Fact]
    public void A_collider_filling_its_pair_list_takes_over_a_roomier_one_and_keeps_its_pairs()
    {
        var (_, grownLog) = FloorAmongSixBoxes(firstMeetsCrowd: false, out var small);
        var (taken, takenLog) = FloorAmongSixBoxes(firstMeetsCrowd: true, out var roomy);

        // A List grows from room for 4 to room for 8. Without the crowd the first collider never
        // needs more than 4, while eight crowd boxes push it past that.
        Assert.True(small.Capacity <= 4);
        Assert.True(roomy.Capacity > 4);
        Assert.Same(roomy, taken);
        Assert.Equal(grownLog, takenLog);
        Assert.Equal(6, grownLog.Count(e => e.StartsWith("trigger-end", StringComparison.Ordinal)));
    }

    // The same ids and proxies either way: the first collider's list grows only where it meets the crowd.
    private static (List<ContactPair> Pairs, List<string> Log) FloorAmongSixBoxes(bool firstMeetsCrowd, out List<ContactPair> first)
    {
        var s = new PhysicsScene();
        s.System.Layers.Set(1, 2, firstMeetsCrowd);
        var far = s.Box("First", new(0, 30), new(20, 1), layer: 1, trigger: true);
        // Eight: their small lists, given back too, serve the floor and its boxes.
        var crowd = Enumerable.Range(0, 8).Select(i => s.Box($"Crowd{i}", new(i * 2 - 7, 30.2f), new(1, 1), BodyType.Kinematic, layer: 2)).ToList();
        s.Run(3);
        // Holds on to the list itself, so the caller can later check its capacity and whether the
        // floor ended up with it.
        first = far.GetComponent<Collider>()!.Pairs;
        far.SetActive(false);
        foreach (var c in crowd)
            c.SetActive(false);
        s.Run(2);

        var floor = s.Box("Floor", new(0, 0), new(20, 1), trigger: true);
        var log = floor.AddComponent<ContactLog>();
        // Six boxes are more than a list with room for 4 can hold, so the floor must either grow
        // its own or take the roomier one.
        var boxes = Enumerable.Range(0, 6).Select(i => s.Box($"Box{i}", new(i * 2 - 5, 0.2f), new(1, 1), BodyType.Kinematic)).ToList();
        s.Run(3);
        var collider = floor.GetComponent<Collider>()!;
        // The order is read before the boxes leave, because the pairs are gone afterwards. It goes
        // in front of the events in the result, so one comparison covers both.
        var order = collider.Pairs.Select(p => p.Other(collider).SceneObject.Name).ToList();
        var pairs = collider.Pairs;
        foreach (var box in boxes)
            box.SetActive(false);
        s.Run(2);
        Assert.Empty(collider.Pairs);
        return (pairs, [.. order, .. log.Summary()]);
    }

    // A tree kept off for long hands on what it kept for its return: a floor made meanwhile takes its
    // fixture and static body, and back in play it is built from spares and acts as one made afresh.
    [Fact]
    public void A_kept_tree_gives_back_its_fixtures_and_comes_back_as_a_new_one()
    {
        var fresh = new PhysicsScene();
        fresh.Box("Floor", new(0, 0), new(10, 1));
        var freshHero = fresh.Box("Hero", new(0.2f, 2f), new(1, 1), BodyType.Dynamic);
        var freshLog = freshHero.AddComponent<ContactLog>();
        fresh.Run(90);

        var s = new PhysicsScene();
        var kept = s.Box("Kept", new(0, 0), new(10, 1));
        s.Run(2);
        var keptCollider = kept.GetComponent<Collider>()!;
        // Remembered before the object goes off, to recognise them later in another collider.
        var (fixture, owner) = (keptCollider.Fixtures[0], keptCollider.Owner!);
        kept.SetActive(false);
        // Releases the kept parts at once; a collider that is merely switched off would hold on to
        // them for its return.
        s.System.GiveBackSpares(kept);
        // Covers x 15 to 25, well away from the hero at 0.2, so it takes the parts without joining
        // in the play.
        var other = s.Box("Other", new(20, 0), new(10, 1));
        s.Run(1);
        var otherCollider = other.GetComponent<Collider>()!;
        Assert.Same(fixture, otherCollider.Fixtures[0]);
        Assert.Same(owner, otherCollider.Owner);

        // Events carry the object's name, so it needs the name of the fresh scene's floor for the
        // logs to match.
        kept.Name = "Floor";
        kept.SetActive(true);
        var hero = s.Box("Hero", new(0.2f, 2f), new(1, 1), BodyType.Dynamic);
        var log = hero.AddComponent<ContactLog>();
        s.Run(90);
        Assert.NotSame(fixture, keptCollider.Fixtures[0]);
        Assert.Equal(["begin Floor", "stay Floor"], log.Summary());
        Assert.Equal(freshLog.Summary(), log.Summary());
        // Compared without a tolerance: the two heroes must end on exactly the same position.
        Assert.Equal(freshHero.Transform.Position2D, hero.Transform.Position2D);
    }

    // A floor and a hero made after others were destroyed take the bodies and fixtures those left, and
    // must act as if made in a fresh world.
    [Theory]
    [InlineData("box", new[] { "begin Floor", "stay Floor" })]
    [InlineData("wide box", new[] { "begin Floor", "stay Floor" })]
    [InlineData("circle", new[] { "begin Floor", "stay Floor" })]
    [InlineData("trigger", new[] { "trigger-begin Floor", "trigger-stay Floor", "trigger-end Floor" })]
    [InlineData("kinematic", new[] { "begin Floor", "stay Floor" })]
    [InlineData("polygon", new[] { "begin Floor", "stay Floor" })]
    public void Colliders_and_bodies_made_after_others_were_destroyed_act_as_new_ones(string floorKind, string[] expected)
    {
        var fresh = PlayAfterDestroyed(floorKind, destroyFirst: false);
        var reused = PlayAfterDestroyed(floorKind, destroyFirst: true);

        Assert.Equal(expected, fresh.Events);
        Assert.Equal(fresh.Events, reused.Events);
        Assert.Equal(fresh.Position.X, reused.Position.X, 4);
        Assert.Equal(fresh.Position.Y, reused.Position.Y, 4);
        // Without this the test could pass with no reuse at all, since a run that built everything
        // anew would match as well.
        Assert.True(reused.TookSpares);
    }

    private static (List<string> Events, Vector2 Position, bool TookSpares) PlayAfterDestroyed(string floorKind, bool destroyFirst)
    {
        var s = new PhysicsScene();
        var spares = new List<object>();
        if (destroyFirst)
        {
            // None of these is a trigger or kinematic, so for those floor kinds the reused parts
            // have to take on settings they did not have before.
            var olds = new[]
            {
                s.Box("OldFloor", new(3, -1), new(4, 2)),
                s.Box("OldHero", new(3, 1), new(2, 2), BodyType.Dynamic),
                s.Box("OldBox", new(-3, 1), new(1, 2), BodyType.Dynamic),
            };
            // Adds a circle fixture to the spares, as the polygon below adds a concave shape's
            // parts, so that those floor kinds find something to reuse too.
            olds[0].AddComponent<CircleCollider>().Radius = 0.3f;
            olds = [.. olds, Polygon(s, "OldPolygon", new(-6, -3))];
            s.Run(30);
            foreach (var old in olds)
            {
                // Collected before the destroy, while the colliders still hold their fixture and
                // owner.
                foreach (var c in old.GetComponents<Collider>())
                    spares.AddRange([c.Fixtures[0], c.Owner!]);
                s.Host.Runtime.Destroy(old);
            }
            // One step lets the destroyed objects leave the world before the new floor and hero
            // ask for parts.
            s.Run(1);
        }
        // The tops all lie at 0.5 under the hero, so it falls equally far: the circle's is -4.5 +
        // 5, and the polygon's notch from -4 to -2 is clear of the hero at 0.2.
        var floor = floorKind switch
        {
            "wide box" => s.Box("Floor", new(0, 0), new(14, 1)),
            "trigger" => s.Box("Floor", new(0, 0), new(10, 1), trigger: true),
            "kinematic" => s.Box("Floor", new(0, 0), new(10, 1), BodyType.Kinematic),
            "circle" => s.Circle("Floor", new(0, -4.5f), 5f),
            "polygon" => Polygon(s, "Floor", new(0, 0)),
            _ => s.Box("Floor", new(0, 0), new(10, 1)),
        };
        var hero = s.Box("Hero", new(0.2f, 2f), new(1, 1), BodyType.Dynamic);
        var log = hero.AddComponent<ContactLog>();
        s.Run(90);
        var took = true;
        foreach (var c in new[] { floor.GetComponent<Collider>()!, hero.GetComponent<Collider>()! })
            took &= spares.Contains(c.Fixtures[0]) && spares.Contains(c.Owner!);
        return (log.Summary(), hero.Transform.Position2D, took);
    }

    // Not convex: built from several parts.
    private static SceneObject Polygon(PhysicsScene s, string name, Vector2 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0f);
        o.AddComponent<PolygonCollider>().Points = [new(-5, -0.5f), new(5, -0.5f), new(5, 0.5f), new(-2, 0.5f), new(-3, -0.2f), new(-4, 0.5f), new(-5, 0.5f)];
        return o;
    }

    // Scale (mirrored too) and a turn: a refitted spare must be bit for bit the shape built anew, corner
    // order included, or play after a switch on would drift from play with a new object.
    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(-1.5f, 1f, 0f)]
    [InlineData(2f, 0.5f, 30f)]
    [InlineData(1f, -1f, 135f)]
    [InlineData(0.7f, 0.7f, -100f)]
    public void A_refitted_box_or_circle_is_exactly_the_shape_a_new_fixture_gets(float sx, float sy, float degrees)
    {
        // Matrices multiply left to right here: scale first, then turn, then shift. The shift
        // keeps the shape off the origin, so a lost offset would show.
        var matrix = Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(0.3f, -0.2f);
        var builder = new ShapeBuilder();
        var world = new World();

        var box = new BoxCollider { Size = new(2f, 1f), Offset = new(0.5f, 0.25f) };
        var spareBox = new BoxCollider();
        // The copy is passed as an action because it must run inside the helper, after the spare
        // was built with its old shape and before it is refitted.
        var (fresh, refitted) = FreshAndRefitted(builder, world, box, spareBox, matrix, () => (spareBox.Size, spareBox.Offset) = (box.Size, box.Offset));
        var a = (PolygonShape)fresh.Shape;
        var b = (PolygonShape)refitted.Shape;
        // Compared element by element without tolerance, so a mirrored scale that gave the same
        // corners in another order would fail.
        Assert.Equal(a.Vertices, b.Vertices);
        Assert.Equal(a.Normals, b.Normals);
        Assert.Equal(a.MassData, b.MassData);

        var circle = new CircleCollider { Radius = 0.75f, Offset = new(-0.5f, 1f) };
        var spareCircle = new CircleCollider();
        (fresh, refitted) = FreshAndRefitted(builder, world, circle, spareCircle, matrix, () => (spareCircle.Radius, spareCircle.Offset) = (circle.Radius, circle.Offset));
        var c = (CircleShape)fresh.Shape;
        var d = (CircleShape)refitted.Shape;
        Assert.Equal((c.Radius, c.Position), (d.Radius, d.Position));
        Assert.Equal(c.MassData, d.MassData);
    }

    /// <summary>
    /// Builds one collider straight under the matrix, and another in its default shape and then
    /// refitted to the same shape and matrix. Returns both fixtures for comparison.
    /// </summary>
    private static (Fixture Fresh, Fixture Refitted) FreshAndRefitted(ShapeBuilder builder, World world, Collider fresh, Collider spare, Matrix3x2 matrix, Action copyShape)
    {
        builder.Begin(world.CreateBody(), fresh, matrix);
        fresh.BuildShapes(builder);
        builder.Begin(world.CreateBody(), spare, Matrix3x2.Identity);
        spare.BuildShapes(builder);
        var fixture = spare.Fixtures[0];
        // Detached first, so the refit works on a loose fixture that belongs to no body.
        fixture.Body.Remove(fixture);
        copyShape();
        // A refusal has to fail here, or the caller would go on to compare a fixture still in its
        // old shape.
        Assert.True(builder.TryRefit(spare, [fixture], matrix));
        return (fresh.Fixtures[0], fixture);
    }
}
