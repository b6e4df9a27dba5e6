/*
 * Tests ShapeOverlap.Test in two ways: on named pairs whose answer can be worked out by hand, and
 * against the physics library on random pairs. Cases gives a name its expected answer and Case
 * turns the name into shapes and transforms, so a name must appear in both. RandomShape makes
 * circles, boxes and segments, which have a single child, so the random test can pass child 0 for
 * both sides.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvane.Engine.Tests.Physics;

public sealed class ShapeOverlapTests
{
    private static Shape Box(float w, float h) => new PolygonShape(PolygonTools.CreateRectangle(w / 2, h / 2), 1f);
    private static Shape Circle(float r, float x = 0, float y = 0) => new CircleShape(r, 1f) { Position = new AetherVector2(x, y) };
    private static Shape Segment(float x1, float y1, float x2, float y2) => new EdgeShape(new AetherVector2(x1, y1), new AetherVector2(x2, y2));

    public static TheoryData<string, bool> Cases => new()
    {
        { "circles apart", false },
        { "circles crossing", true },
        { "circle inside a box", true },
        { "circle off a box corner", false },
        { "circle touching a box side", true },
        { "circle a hair within reach of a box side", true },
        { "circle a hair beyond reach of a box side", false },
        { "circle well beyond reach of a box side", false },
        { "point on a segment's line beyond its end", false },
        { "circle across a segment", true },
        { "rotated box into a box corner", true },
        { "rotated box clear of a box corner", false },
        { "box wholly inside a box", true },
        { "chain link crossing a circle", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Named_pairs_overlap_as_they_should(string name, bool expected)
    {
        var (a, xfA, b, xfB, child) = Case(name);
        Assert.Equal(expected, ShapeOverlap.Test(a, 0, ref xfA, b, child, ref xfB));
    }

    [Fact]
    public void Agrees_with_the_physics_library_on_random_pairs()
    {
        // Seeded, so a disagreement comes back on the next run. They are counted instead of
        // stopping at the first, so a failure shows how many there were.
        var random = new Random(11);
        var disagreements = 0;
        for (var i = 0; i < 4000; i++)
        {
            var a = RandomShape(random);
            var b = RandomShape(random);
            var xfA = new AetherTransform(new AetherVector2(0, 0), (float)(random.NextDouble() * 6.3));
            var xfB = new AetherTransform(new AetherVector2((float)(random.NextDouble() * 4 - 2), (float)(random.NextDouble() * 4 - 2)), (float)(random.NextDouble() * 6.3));
            var ours = ShapeOverlap.Test(a, 0, ref xfA, b, 0, ref xfB);
            var theirs = AetherCollision.TestOverlap(a, 0, b, 0, ref xfA, ref xfB);
            if (ours != theirs)
                disagreements++;
        }
        Assert.Equal(0, disagreements);
    }

    private static Shape RandomShape(Random random)
    {
        // Gives 0.2 up to 1.7, drawn anew at each call, so a box's sides differ and a segment's
        // ends lie at unequal distances from its origin.
        float Size() => 0.2f + (float)random.NextDouble() * 1.5f;
        return random.Next(3) switch
        {
            0 => Circle(Size() / 2),
            1 => Box(Size(), Size()),
            _ => Segment(-Size(), 0, Size(), (float)random.NextDouble() - 0.5f),
        };
    }

    /// <summary>
    /// Shape A is tested by its child 0, so only B needs an index. In the chain case link 1 runs
    /// from (2, 0) to (3, 0), 0.1 below the circle's centre and within its 0.3; link 0 ends about
    /// 0.51 away and would give false.
    /// </summary>
    private static (Shape A, AetherTransform XfA, Shape B, AetherTransform XfB, int ChildB) Case(string name)
    {
        AetherTransform At(float x, float y, float angle = 0) => new(new AetherVector2(x, y), angle);
        // The corner circle is 0.25 from the corner on either axis but 0.354 in a straight line,
        // beyond its reach. The rotated box reaches 0.707 from its centre along the axes: from
        // (1.6, 1.1) the corner (1, 1) is 0.6 + 0.1 = 0.7 off, just inside, while from (1.9, 1.9)
        // the sum is 1.8. The hair cases leave 0.3095 and 0.3105 to the box's side.
        return name switch
        {
            "circles apart" => (Circle(0.5f), At(0, 0), Circle(0.5f), At(1.05f, 0), 0),
            "circles crossing" => (Circle(0.5f), At(0, 0), Circle(0.5f), At(0.9f, 0), 0),
            "circle inside a box" => (Box(2, 2), At(0, 0), Circle(0.2f), At(0.3f, -0.2f), 0),
            "circle off a box corner" => (Box(2, 2), At(0, 0), Circle(0.3f), At(1.25f, 1.25f), 0),
            "circle touching a box side" => (Box(2, 2), At(0, 0), Circle(0.3f), At(1.25f, 0), 0),
            // Reach is the circle's radius and the box's skin: 0.31 from the box's side.
            "circle a hair within reach of a box side" => (Box(2, 2), At(0, 0), Circle(0.3f), At(1.3095f, 0), 0),
            "circle a hair beyond reach of a box side" => (Box(2, 2), At(0, 0), Circle(0.3f), At(1.3105f, 0), 0),
            "circle well beyond reach of a box side" => (Box(2, 2), At(0, 0), Circle(0.3f), At(1.4f, 0.5f), 0),
            "point on a segment's line beyond its end" => (Segment(0, 0, 1, 0), At(0, 0), Circle(0.1f), At(1.5f, 0), 0),
            "circle across a segment" => (Segment(0, 0, 1, 0), At(0, 0), Circle(0.1f), At(0.5f, 0.05f), 0),
            "rotated box into a box corner" => (Box(2, 2), At(0, 0), Box(1, 1), At(1.6f, 1.1f, MathF.PI / 4), 0),
            "rotated box clear of a box corner" => (Box(2, 2), At(0, 0), Box(1, 1), At(1.9f, 1.9f, MathF.PI / 4), 0),
            "box wholly inside a box" => (Box(4, 4), At(0, 0), Box(1, 1), At(0.5f, 0.5f, 0.3f), 0),
            "chain link crossing a circle" => (Circle(0.3f), At(2.5f, 0.1f), new ChainShape(new Vertices([new(0, 0), new(2, 0), new(3, 0)]), false), At(0, 0), 1),
            _ => throw new ArgumentException(name),
        };
    }
}
