/*
 * Checks that a collider given a new parent ends up with the body, mass and place it would have
 * had if built there. The first class steps two scenes side by side, one with the part under the
 * carrier before its collider exists and one where it is moved there later, and compares them
 * after each frame; it also takes the part away again. The second class re-parents and moves
 * colliders, calls PushMovedTransforms and reads Bounds straight away, so a stale shape shows
 * without a later step to hide it.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Physics;

/// <summary>Colliders and bodies moved to another parent, against a world built that way from the start.</summary>
public sealed class ReparentTests
{
    private static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    // A falling body with its own box, a lone box beside it and another body to hand the box on to.
    private sealed class World
    {
        /// <summary>
        /// The part's box spans x 0.2 to 2.2 and the carrier's -0.5 to 0.5, so as two separate
        /// bodies they would touch at once and the carrier's log would name the part. The other
        /// body, at x 8, is out of reach of both.
        /// </summary>
        public World(bool built)
        {
            Scene = new PhysicsScene(0.02f);
            Carrier = Scene.Box("Carrier", new(0, 10), new(1, 1), BodyType.Dynamic);
            Other = Scene.Box("Other", new(8, 10), new(1, 1), BodyType.Dynamic);
            Log = Carrier.AddComponent<ContactLog>();
            // Overlapping the carrier's own box: as its part, the two never meet.
            Part = new SceneObject("Part");
            Part.Transform.Position = new Vector3(1.2f, 10, 0);
            // Built: under the carrier before it has a collider, so it is placed there at once.
            if (built)
                Part.Transform.SetParent(Carrier.Transform);
            Part.AddComponent<BoxCollider>().Size = new Vector2(2, 1);
        }

        public PhysicsScene Scene { get; }
        public SceneObject Carrier { get; }
        public SceneObject Other { get; }
        public SceneObject Part { get; }
        public ContactLog Log { get; }
        public Body CarrierBody => Carrier.GetComponent<Body>()!;
        public Collider PartCollider => Part.GetComponent<BoxCollider>()!;
    }

    /// <summary>
    /// Bodies are compared by name because the two worlds hold different objects. Two nulls would
    /// match as well, which is why the caller checks the attached body itself at the end.
    /// </summary>
    private static void Same(World fresh, World moved)
    {
        Assert.Equal(fresh.PartCollider.AttachedBody?.Name, moved.PartCollider.AttachedBody?.Name);
        Near(fresh.CarrierBody.CenterOfMass, moved.CarrierBody.CenterOfMass, "centre of mass");
        Near(fresh.CarrierBody.Position, moved.CarrierBody.Position, "body");
        var (freshMin, freshMax) = fresh.PartCollider.Bounds;
        var (min, max) = moved.PartCollider.Bounds;
        Near(freshMin, min, "part's bounds");
        Near(freshMax, max, "part's bounds");
        Assert.Equal(fresh.Log.Summary(), moved.Log.Summary());
        Assert.Empty(moved.Log.Summary("Part"));
    }

    [Fact]
    public void A_collider_moved_under_a_body_is_part_of_it_from_the_next_step_as_if_built_there()
    {
        var fresh = new World(built: true);
        var moved = new World(built: false);
        moved.Part.Transform.SetParent(moved.Carrier.Transform);
        // Compared after each of the thirty frames, so a part that joins a step late fails there
        // instead of being hidden by a later match.
        for (var frame = 0; frame < 30; frame++)
        {
            fresh.Scene.Run(1);
            moved.Scene.Run(1);
            Same(fresh, moved);
        }
        Assert.Same(moved.CarrierBody, moved.PartCollider.AttachedBody);
        Assert.DoesNotContain(moved.Log.Events, e => e.EndsWith("Part", StringComparison.Ordinal));
    }

    public static TheoryData<string> Moves => ["to the root", "to another body", "to a plain object"];

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_collider_taken_from_its_body_leaves_it_as_if_never_there(string move)
    {
        var moved = new World(built: true);
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(1.2f, 10, 0);
        // Two frames run with the part on the body, so the move has a joined collider to take
        // away.
        moved.Scene.Run(2);
        switch (move)
        {
            case "to the root": moved.Part.Transform.SetParent(null); break;
            case "to another body": moved.Part.Transform.SetParent(moved.Other.Transform); break;
            case "to a plain object": moved.Part.Transform.SetParent(holder.Transform); break;
        }
        // The attached body is read before any push or step, so the move itself must have changed
        // it. Only the second move puts a body above the part; the root and the bare holder give
        // null.
        var expected = move == "to another body" ? moved.Other.GetComponent<Body>() : null;
        Assert.Same(expected, moved.PartCollider.AttachedBody);
        // Left where it was: the carrier's centre of mass is its own box again.
        moved.Scene.System.PushMovedTransforms();
        // Zero because the carrier's own box sits on its origin; with the part still counted, the
        // centre would lie towards x 1.2.
        Near(Vector2.Zero, moved.CarrierBody.CenterOfMass, "centre of mass");
        var place = moved.Part.Transform.Position2D;
        moved.Scene.Run(5);
        // The box has no offset, so the middle of its bounds is the transform's position. Under
        // the other body the part falls with it, so staying at the old place is asked of the two
        // static cases alone.
        var centre = (moved.PartCollider.Bounds.Min + moved.PartCollider.Bounds.Max) / 2;
        Near(moved.Part.Transform.Position2D, centre, "part follows its transform");
        if (expected is null)
            Near(place, centre, "a static part stays");
    }
}

public sealed class ReparentSyncTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(BodyType.Kinematic)]
    public void A_collider_re_parented_then_moved_is_where_its_transform_is(BodyType? body)
    {
        // One parent moved once, one never: thirty moves under the second give the collider's world the
        // change count it had under the first.
        var scene = new PhysicsScene(0.02f);
        var first = new SceneObject("First");
        first.Transform.LocalPosition = new Vector3(5, 0, 0);
        var second = new SceneObject("Second");
        var mover = scene.Box("Mover", Vector2.Zero, new(1, 1), body);
        mover.Transform.SetParent(first.Transform, worldPositionStays: false);
        scene.Run(1);
        // The mover's local position is zero and is kept by the re-parenting, so it lands on its
        // parent's (5, 0).
        Assert.Equal(new Vector2(5, 0), Centre(mover));

        mover.Transform.SetParent(second.Transform, worldPositionStays: false);
        // From -9 to 20 inclusive is thirty moves, the last at x 20. A check by change count alone
        // would find nothing new and leave the shape at 5.
        for (var x = -9; x <= 20; x++)
            mover.Transform.LocalPosition = new Vector3(x, 0, 0);
        scene.System.PushMovedTransforms();
        Assert.Equal(new Vector2(20, 0), Centre(mover));
    }

    private static Vector2 Centre(SceneObject o)
    {
        var (min, max) = o.GetComponent<BoxCollider>()!.Bounds;
        return (min + max) / 2;
    }

    [Fact]
    public void Moved_and_re_parented_static_and_kinematic_colliders_are_where_their_transforms_are_at_every_query()
    {
        var scene = new PhysicsScene(0.02f);
        // The fixed seed gives the same 4000 operations on each run, so the op number in a failure
        // leads back to the same move.
        var random = new Random(11);
        var holders = new List<Transform>();
        for (var i = 0; i < 4; i++)
            holders.Add(new SceneObject($"H{i}").Transform);
        // A holder under a holder: moving the first must reach a collider two levels below it.
        holders[1].SetParent(holders[0], false);
        var still = scene.Box("Still", new(5, 0), new(1, 1));
        var carried = scene.Box("Carried", new(-5, 0), new(1, 1), BodyType.Kinematic);
        var movers = new[] { still.Transform, carried.Transform };
        for (var op = 0; op < 4000; op++)
        {
            var mover = movers[random.Next(2)];
            // Upper bounds of Next are exclusive: a holder shifts by -3 to 3 on an axis, and a
            // mover is set to -20 to 20. A re-parented mover goes to the root one time in four.
            switch (random.Next(3))
            {
                case 0: holders[random.Next(holders.Count)].LocalPosition += new Vector3(random.Next(-3, 4), random.Next(-3, 4), 0); break;
                case 1: mover.SetParent(random.Next(4) == 0 ? null : holders[random.Next(holders.Count)], worldPositionStays: random.Next(2) == 0); break;
                default: mover.LocalPosition = new Vector3(random.Next(-20, 21), random.Next(-20, 21), 0); break;
            }
            scene.System.PushMovedTransforms();
            // Both colliders are checked after each operation, as a moved holder may carry either,
            // both or neither.
            foreach (var m in movers)
            {
                var (min, max) = m.SceneObject.GetComponent<BoxCollider>()!.Bounds;
                var centre = (min + max) / 2;
                Assert.True(Vector2.Distance(m.Position2D, centre) < 1e-3f, $"{m.Name} at {m.Position2D} but its shape at {centre}, op {op}");
            }
        }
    }
}
