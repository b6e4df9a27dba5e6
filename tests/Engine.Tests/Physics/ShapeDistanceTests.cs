/*
 * Holds ShapeDistance to the physics library's own answers with exact equality. The first test
 * refills one proxy and sets it beside a new library proxy for the same child of the shape. The
 * second sends 3000 seeded pairs through a single ShapeDistance, so anything left over from an
 * earlier pair would show as a difference. Both draw on the shapes that Make builds from Names.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvane.Engine.Tests.Physics;

// Queries decide what game code sees (the automatic player's landings, monsters' checks): the kept
// proxies must give the library's answers to the bit, not close to them.
public sealed class ShapeDistanceTests
{
    private static Shape Box(float w, float h) => new PolygonShape(PolygonTools.CreateRectangle(w / 2, h / 2), 1f);

    /// <summary>
    /// Four points make three links as an open chain and four when closed into a loop, so child
    /// indexes above 0 are tried.
    /// </summary>
    private static readonly Vertices Links = new([new(0, 0), new(2, 0.5f), new(3, 0), new(3.5f, -1)]);

    /// <summary>
    /// The order matters: the random test takes the box as shapes[1].
    /// </summary>
    private static readonly string[] Names = ["circle", "box", "pentagon", "edge", "open chain", "loop"];

    public static TheoryData<string> Shapes => new(Names);

    private static Shape Make(string name) => name switch
    {
        "circle" => new CircleShape(0.4f, 1f) { Position = new AetherVector2(0.3f, -0.2f) },
        "box" => Box(1.6f, 1.5f),
        "pentagon" => new PolygonShape(PolygonTools.CreateCircle(0.7f, 5), 1f),
        "edge" => new EdgeShape(new AetherVector2(-1, 0.2f), new AetherVector2(1.5f, -0.3f)),
        "open chain" => new ChainShape(Links, false),
        "loop" => new ChainShape(Links, true),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_filled_proxy_holds_what_the_library_s_own_proxy_holds_for_every_child(string name)
    {
        var shape = Make(name);
        // Shared by the children of a shape, so a later child is filled from arrays that an
        // earlier one may have used.
        var kept = new AetherVector2[]?[9];
        // A box filled first leaves longer arrays behind: each count has its own.
        var proxy = new DistanceProxy(Box(3, 3), 0);
        for (var child = 0; child < shape.ChildCount; child++)
        {
            ShapeDistance.Fill(ref proxy, shape, child, kept);
            var theirs = new DistanceProxy(shape, child);
            Assert.Equal(ShapeDistance.VerticesOf(ref theirs), ShapeDistance.VerticesOf(ref proxy));
            Assert.Equal(ShapeDistance.RadiusOf(ref theirs), ShapeDistance.RadiusOf(ref proxy));
        }
    }

    [Fact]
    public void Overlaps_and_distances_are_the_library_s_on_random_and_touching_pairs()
    {
        var random = new Random(5);
        var distance = new ShapeDistance();
        var shapes = Names.Select(Make).ToArray();
        for (var i = 0; i < 3000; i++)
        {
            var a = shapes[random.Next(shapes.Length)];
            var b = shapes[random.Next(shapes.Length)];
            var childA = random.Next(a.ChildCount);
            var childB = random.Next(b.ChildCount);
            var xfA = new AetherTransform(new AetherVector2(0, 0), (float)(random.NextDouble() * 6.3));
            // Every other pair touches: a box resting on the other's top (as a query box set on the ground).
            var xfB = i % 2 == 0
                ? new AetherTransform(new AetherVector2((float)(random.NextDouble() * 4 - 2), (float)(random.NextDouble() * 4 - 2)), (float)(random.NextDouble() * 6.3))
                : new AetherTransform(new AetherVector2((float)(random.NextDouble() - 0.5), 0.75f + 0.75f * (float)(random.NextDouble() < 0.5 ? 1 : 0)), 0f);
            // The box is 1.5 high, so its top is at 0.75. The other shape's origin lies there or
            // at 1.5, where a second box rests with its underside exactly on that top. childA goes
            // back to 0 because the index drawn for the replaced shape may not exist on a box.
            if (i % 2 == 1)
            {
                a = shapes[1];
                childA = 0;
                xfA = new AetherTransform(new AetherVector2(0, 0), 0f);
            }
            Assert.Equal(AetherCollision.TestOverlap(a, childA, b, childB, ref xfA, ref xfB), distance.Overlap(a, childA, b, childB, ref xfA, ref xfB));
            // Every third pair, which takes in random pairs (i = 0) as well as touching ones (i =
            // 3).
            var useRadii = i % 3 == 0;
            Distance.ComputeDistance(out var theirs, out _, new DistanceInput
            {
                ProxyA = new DistanceProxy(a, childA),
                ProxyB = new DistanceProxy(b, childB),
                TransformA = xfA,
                TransformB = xfB,
                UseRadii = useRadii,
            });
            distance.Compute(a, childA, b, childB, ref xfA, ref xfB, useRadii, out var ours);
            // The iteration count is compared too, so the search must take the same number of
            // rounds and not only reach the same points.
            Assert.Equal((theirs.Distance, theirs.PointA, theirs.PointB, theirs.Iterations), (ours.Distance, ours.PointA, ours.PointB, ours.Iterations));
        }
    }
}
