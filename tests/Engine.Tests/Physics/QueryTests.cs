/*
 * Checks raycasts, overlap queries, closest points and touch tests against shapes simple enough to
 * work the answers out by hand. Level builds a small scene of an island, a monster and a coin, and
 * the tests that use it take their expected numbers from those positions and sizes, so a change
 * there shifts them all. Changes to shapes and positions are normally followed by a host step
 * before the queries run; the last test leaves that step out on purpose. One test builds its own
 * scene to cover the polygon, edge and capsule colliders.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Physics;

public sealed class QueryTests
{
    private const int Ground = 8;
    private const int Monster = 21;

    /// <summary>A monster standing on an island, a coin trigger floating to the right.</summary>
    private static PhysicsScene Level()
    {
        var s = new PhysicsScene();
        // Positions are centres and sizes are full extents: the island covers x -3 to 3 and y -0.5
        // to 0.5, the monster y 0.5 to 2.5, the coin x 1.75 to 2.25.
        s.Box("Island", new(0, 0), new(6, 1), layer: Ground);
        s.Box("Monster", new(0, 1.5f), new(1, 2), layer: Monster);
        s.Box("Coin", new(2, 1), new(0.5f, 0.5f), BodyType.Kinematic, trigger: true);
        // Shapes set after the colliders were added are picked up by the end of the frame.
        s.Host.Step();
        return s;
    }

    [Fact]
    public void Raycasts_report_distance_point_normal_and_collider_and_obey_the_mask()
    {
        var s = Level();
        var sys = s.System;

        // The ray starts at y 10 and meets the monster's top at 1.5 + 1 = 2.5, hence the distance
        // of 7.5 and a normal pointing straight up.
        var first = sys.Raycast(new(0, 10), new(0, -1), 1000);
        Assert.True(first);
        Assert.Equal("Monster", first.Collider!.Name);
        Assert.Equal(7.5f, first.Distance, 4);
        Assert.Equal(0f, first.Point.X);
        Assert.Equal(2.5f, first.Point.Y, 5);
        Assert.Equal(new Vector2(0, 1), first.Normal);

        // With only the ground bit set the ray passes through the monster to the island's top at
        // 0.5, which is 9.5 away.
        var ground = sys.Raycast(new(0, 10), new(0, -1), 1000, 1 << Ground);
        Assert.Equal("Island", ground.Collider!.Name);
        Assert.Equal(9.5f, ground.Distance, 4);

        // Three ways to miss: a ray of length 5 ends at y 5, above the monster; x 10 is past the
        // island's end at 3; and a zero direction has to give a miss rather than a hit or an
        // exception.
        Assert.False(sys.Raycast(new(0, 10), new(0, -1), 5));
        Assert.False(sys.Raycast(new(10, 10), new(0, -1), 1000));
        Assert.False(sys.Raycast(new(0, 10), Vector2.Zero, 1000));

        var all = new List<RaycastHit>();
        // A mask of -1 has all bits set. The monster comes first although the island was made
        // first, so hits are ordered by distance.
        Assert.Equal(2, sys.RaycastAll(new(0, 10), new(0, -1), 1000, -1, all));
        Assert.Equal(["Monster", "Island"], all.Select(h => h.Collider!.Name));
        // The list still holds two hits from the call before; finding the coin at index 0 with a
        // count of 1 shows that they are dropped, not added to.
        Assert.Equal(1, sys.RaycastAll(new(2, 10), new(0, -1), 1000, ~(1 << Ground), all));
        Assert.Equal("Coin", all[0].Collider!.Name);
    }

    [Fact]
    public void Overlaps_of_point_circle_and_box_obey_the_mask()
    {
        var s = Level();
        var sys = s.System;

        Assert.Equal("Monster", sys.OverlapPoint(new(0, 1.5f))!.Name);
        Assert.Null(sys.OverlapPoint(new(0, 1.5f), 1 << Ground));
        Assert.Null(sys.OverlapPoint(new(5, 5)));

        // The coin's right side is at 2.25: this circle reaches left to 2.2 and touches it, the
        // next one only to 2.4.
        Assert.Equal("Coin", sys.OverlapCircle(new(2.6f, 1), 0.4f)!.Name);
        Assert.Null(sys.OverlapCircle(new(2.8f, 1), 0.4f));

        var found = new List<Collider>();
        // The box spans x -0.5 to 2.5 and y 0.4 to 1.6, so it dips just 0.1 into the island's top.
        Assert.Equal(3, sys.OverlapBoxAll(new(1, 1), new(3, 1.2f), 0, -1, found));
        Assert.Equal(["Island", "Monster", "Coin"], found.Select(c => c.Name));
        Assert.Equal(1, sys.OverlapBoxAll(new(1, 1), new(3, 1.2f), 0, 1 << Monster, found));
        // Upright the thin box stands clear of the island's end; turned a quarter it reaches into it.
        Assert.Null(sys.OverlapBox(new(3.3f, 0.3f), new(0.2f, 1f)));
        Assert.Equal("Island", sys.OverlapBox(new(3.3f, 0.3f), new(0.2f, 1f), 90)!.Name);
    }

    [Fact]
    public void A_box_query_of_another_size_tests_that_size_each_time()
    {
        // The query box is reused between sizes: growing, shrinking and growing again must each be exact.
        var sys = Level().System;
        // Around x 3.5 the wide box reaches left to 2.65, inside the island's end at 3, and the
        // thin one only to 3.4. A size left over from the previous call would therefore flip the
        // answer.
        var wide = new Vector2(1.7f, 0.2f);
        var thin = new Vector2(0.2f, 0.2f);
        for (var round = 0; round < 2; round++)
        {
            Assert.Null(sys.OverlapBox(new(3.5f, 0.3f), thin));
            Assert.Equal("Island", sys.OverlapBox(new(3.5f, 0.3f), wide)!.Name);
            Assert.Null(sys.OverlapBox(new(3.5f, 0.3f), thin));
            Assert.Equal("Island", sys.OverlapBox(new(3.5f, 0.3f), wide, 0, 1 << Ground)!.Name);
        }
        Assert.Equal("Island", sys.OverlapBox(new(3.5f, 0.3f), new(0.2f, 1.2f), 90)!.Name);
    }

    [Fact]
    public void Closest_points_and_touch_tests_on_colliders()
    {
        var s = Level();
        var island = SceneObject.Find("Island")!.GetComponent<BoxCollider>()!;
        // A point outside is brought to the nearest corner or side; the third point lies inside
        // and comes back unchanged.
        Assert.Equal(new Vector2(3, 0.5f), island.ClosestPoint(new(5, 3)));
        Assert.Equal(new Vector2(1, 0.5f), island.ClosestPoint(new(1, 4)));
        Assert.Equal(new Vector2(1, 0.2f), island.ClosestPoint(new(1, 0.2f)));
        Assert.True(island.OverlapPoint(new(-2.9f, -0.4f)));

        // The hero's underside starts at 1, half a unit above the island, and its right side at
        // -1.5 stays a full unit clear of the monster, so the island is the one thing it can
        // touch.
        var hero = s.Box("Hero", new(-2, 1.5f), new(1, 1), BodyType.Dynamic);
        var heroBox = hero.GetComponent<BoxCollider>()!;
        s.Run(30);
        Assert.True(heroBox.IsTouching(island));
        Assert.True(heroBox.IsTouchingLayers(1 << Ground));
        Assert.False(heroBox.IsTouchingLayers(1 << Monster));
        Assert.False(heroBox.IsTouching(SceneObject.Find("Monster")!.GetComponent<BoxCollider>()!));
    }

    [Fact]
    public void Colliders_follow_moved_transforms_and_changed_shapes()
    {
        var s = Level();
        var sys = s.System;
        var island = SceneObject.Find("Island")!;
        island.Transform.Position = new Vector3(20, 0, 0);
        s.Host.Step();
        Assert.Equal("Island", sys.OverlapPoint(new(20, 0))!.Name);
        Assert.Null(sys.OverlapPoint(new(-2, 0)));

        island.GetComponent<BoxCollider>()!.Size = new(20, 1);
        // The negative scale mirrors the box, yet its bounds must still run from low to high: 20
        // wide and 1 x 2 = 2 high around (20, 0) gives (10, -1) to (30, 1).
        island.Transform.LocalScale = new Vector3(-1, 2, 1);
        s.Host.Step();
        Assert.Equal("Island", sys.OverlapPoint(new(29, 0.9f))!.Name);
        Assert.Equal((new Vector2(10, -1), new Vector2(30, 1)), island.GetComponent<BoxCollider>()!.Bounds);
    }

    [Fact]
    public void Every_collider_shape_takes_part()
    {
        var s = new PhysicsScene();
        var poly = new SceneObject("Poly");
        // A concave L is split into convex parts.
        poly.AddComponent<PolygonCollider>().Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        var edge = new SceneObject("Edge");
        edge.Transform.Position = new Vector3(10, 0, 0);
        edge.AddComponent<EdgeCollider>().Points = [new(-1, 0), new(0, 1), new(1, 0)];
        var capsule = new SceneObject("Capsule");
        capsule.Transform.Position = new Vector3(20, 0, 0);
        capsule.AddComponent<CapsuleCollider>().Size = new(1, 3);
        s.Host.Step();

        Assert.Equal("Poly", s.System.OverlapPoint(new(0.5f, 1.5f))!.Name);
        Assert.Null(s.System.OverlapPoint(new(1.5f, 1.5f)));
        Assert.Equal("Edge", s.System.Raycast(new(10, 5), new(0, -1)).Collider!.Name);
        Assert.Equal(4f, s.System.Raycast(new(10, 5), new(0, -1)).Distance, 4);
        Assert.Equal(1.5f, s.System.Raycast(new(20, 5), new(0, -1)).Point.Y, 3);
        // This point is inside the capsule's bounding box but outside its round end: 0.45 across
        // and 0.45 up from the cap's centre at (20, 1) is about 0.64, more than the radius of 0.5.
        Assert.Null(s.System.OverlapPoint(new(20.45f, 1.45f)));
    }

    [Fact]
    public void Queries_see_colliders_where_game_code_just_moved_them()
    {
        var s = Level();
        var sys = s.System;
        var monster = SceneObject.Find("Monster")!;
        var coin = SceneObject.Find("Coin")!;

        // No step follows these moves, so the queries themselves have to bring the colliders up to
        // date before they answer.
        monster.Transform.Position = new Vector3(20, 1.5f, 0);
        coin.Transform.Position = new Vector3(-20, 1, 0);

        Assert.Equal("Island", sys.Raycast(new(0, 10), new(0, -1), 1000).Collider!.Name);
        Assert.Equal("Monster", sys.OverlapPoint(new(20, 1.5f))!.Name);
        Assert.Equal("Coin", sys.OverlapCircle(new(-20, 1), 0.1f)!.Name);
        Assert.Null(sys.OverlapPoint(new(2, 1)));
    }
}
