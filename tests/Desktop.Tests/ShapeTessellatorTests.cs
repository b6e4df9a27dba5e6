/*
 * Checks the meshes that ShapeTessellator builds from sprite shapes, and how ShapeMeshCache shares
 * them. Most tests build a shape at a fixed fine detail and measure its fill or outline with
 * Geometry against values worked out by hand. Others check who owns the points: a mesh must
 * survive later builds, whether it has its own arrays or lies in a MeshRoom. The last ones go
 * through the cache, which picks the detail from the scale on screen and finds meshes by the
 * shape's values.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop.Tests;

public class ShapeTessellatorTests
{
    /// <summary>
    /// Segments to a full turn. A 256-sided polygon inscribed in a circle has about 0.01% less
    /// area, well within the 0.5% the area test allows.
    /// </summary>
    private const int Smooth = 256;

    /// <summary>
    /// Worked areas: four rounded corners together lose (4 - pi) r². A corner of 5 is clamped to
    /// 0.5, leaving a 1 by 1 middle and a full circle of radius 0.5. The concave polygon is a 2 by
    /// 2 square less a notch of area 1. The line is 2 by 0.2 plus two half circles of radius 0.1.
    /// </summary>
    public static TheoryData<string, SpriteShape, float> FillAreas => new()
    {
        { "rect", new SpriteShape { Kind = ShapeKind.Rect, Size = new(2, 1) }, 2f },
        { "rounded rect", new SpriteShape { Kind = ShapeKind.RoundedRect, Size = new(2, 1), Corner = 0.25f }, 2f - (4f - MathF.PI) * 0.0625f },
        { "corner clamped to half the short side", new SpriteShape { Kind = ShapeKind.RoundedRect, Size = new(2, 1), Corner = 5f }, 1f + MathF.PI * 0.25f },
        { "circle", new SpriteShape { Kind = ShapeKind.Circle, Radius = 0.5f }, MathF.PI * 0.25f },
        { "ellipse", new SpriteShape { Kind = ShapeKind.Ellipse, Size = new(2, 1) }, MathF.PI * 0.5f },
        { "concave polygon", new SpriteShape { Kind = ShapeKind.Polygon, Points = [new(0, 0), new(2, 0), new(1, 1), new(2, 2), new(0, 2)] }, 3f },
        { "line with round caps", new SpriteShape { Kind = ShapeKind.Line, Points = [new(0, 0), new(2, 0)], LineWidth = 0.2f }, 0.4f + MathF.PI * 0.01f },
    };

    [Theory]
    [MemberData(nameof(FillAreas))]
    public void Fill_has_the_shape_area(string name, SpriteShape shape, float area)
    {
        var mesh = ShapeTessellator.Build(shape, Smooth);
        Assert.True(MathF.Abs(Geometry.Area(mesh.Fill) - area) < area * 0.005f, $"{name}: {Geometry.Area(mesh.Fill)} vs {area}");
    }

    [Fact]
    public void A_mesh_is_its_own_after_larger_and_smaller_shapes_were_built()
    {
        // The tessellator reuses its working lists; what it returned must not change with them.
        var line = new SpriteShape { Kind = ShapeKind.Line, Points = [new(0, 0), new(1, 0), new(1, 1)], LineWidth = 0.2f, OutlineWidth = 0.05f };
        var concave = (SpriteShape)FillAreas.First(row => (string)row[0] == "concave polygon")[1];
        var first = ShapeTessellator.Build(line, 32);
        // Copies the points now, because comparing the mesh with itself later would not show that
        // they had been overwritten.
        var fill = first.Fill.ToArray();
        var outline = first.Outline.ToArray();
        ShapeTessellator.Build(new SpriteShape { Kind = ShapeKind.Circle, Radius = 3f, OutlineWidth = 0.1f }, Smooth);
        ShapeTessellator.Build(concave, Smooth);

        Assert.Equal(fill, first.Fill.ToArray());
        Assert.Equal(outline, first.Outline.ToArray());
        var again = ShapeTessellator.Build(line, 32);
        Assert.Equal(fill, again.Fill.ToArray());
        Assert.Equal(outline, again.Outline.ToArray());
        Assert.Equal(3f, Geometry.Area(ShapeTessellator.Build(concave, Smooth).Fill), 3);
    }

    [Fact]
    public void Meshes_built_in_reserved_room_are_each_their_own_and_allocate_nothing()
    {
        var shapes = new[]
        {
            new SpriteShape { Kind = ShapeKind.Circle, Radius = 3f, OutlineWidth = 0.1f },
            new SpriteShape { Kind = ShapeKind.Line, Points = [new(0, 0), new(1, 0), new(1, 1)], LineWidth = 0.2f, OutlineWidth = 0.05f },
            new SpriteShape { Kind = ShapeKind.RoundedRect, Size = new(2, 1), Corner = 0.25f },
            (SpriteShape)FillAreas.First(row => (string)row[0] == "concave polygon")[1],
        };
        // Meshes past a chunk's end, and one too large for a chunk's quarter, which gets its own array.
        var segments = new[] { 16, 256, 64, 16, 256, 32, 128, 256, 64 };
        // The expected meshes are built without a room. With 4 shapes and 9 detail entries, which
        // share no factor, 36 rounds pair each shape with each entry once.
        var expected = new List<(Vector2[] Fill, Vector2[] Outline, bool OutlineFirst)>();
        for (var i = 0; i < segments.Length * 4; i++)
        {
            var own = ShapeTessellator.Build(shapes[i % shapes.Length], segments[i % segments.Length]);
            expected.Add((own.Fill.ToArray(), own.Outline.ToArray(), own.OutlineFirst));
        }
        var room = new MeshRoom();
        var points = expected.Sum(e => e.Fill.Length + e.Outline.Length);
        // Two chunks more than the sum of the points, because meshes do not fill chunks exactly.
        room.Reserve(points + 2 * MeshRoom.ChunkLength, expected.Count);
        // Room is made again only once a whole array's worth was used.
        var free = room.FreePoints;
        room.Reserve(points + 2 * MeshRoom.ChunkLength, expected.Count);
        Assert.Equal(free, room.FreePoints);

        // Allocated before the first reading, so that only the Build calls fall between the two
        // readings of the counter.
        var built = new ShapeMesh[expected.Count];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < built.Length; i++)
            built[i] = ShapeTessellator.Build(shapes[i % shapes.Length], segments[i % segments.Length], room);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var huge = ShapeTessellator.Build(new SpriteShape { Kind = ShapeKind.Circle, Radius = 3f, OutlineWidth = 0.1f }, 2 * MeshRoom.ChunkLength, room);
        // With n segments the fill is a fan of n - 2 triangles and the ring has 2n, so 3(n - 2) +
        // 6n = 9n - 6 points. It is built after the measured loop, but before the comparisons, so
        // it too must leave the earlier meshes alone.
        Assert.Equal(2 * MeshRoom.ChunkLength * 9 - 6, huge.Fill.Length + huge.Outline.Length);
        for (var i = 0; i < built.Length; i++)
        {
            Assert.Equal(expected[i].Fill, built[i].Fill.ToArray());
            Assert.Equal(expected[i].Outline, built[i].Outline.ToArray());
            Assert.Equal(expected[i].OutlineFirst, built[i].OutlineFirst);
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Outline_is_a_band_of_its_width_centred_on_the_edge()
    {
        var shape = new SpriteShape { Kind = ShapeKind.Rect, Size = new(2, 1), Center = new(1, 1), OutlineWidth = 0.1f };
        var mesh = ShapeTessellator.Build(shape, Smooth);

        // Half the width lies on either side of the edge: 2.1 by 1.1 outside less 1.9 by 0.9
        // inside gives 0.6.
        Assert.Equal(2.1f * 1.1f - 1.9f * 0.9f, Geometry.Area(mesh.Outline), 3);
        var (min, max) = Geometry.Bounds(mesh.Outline);
        Assert.Equal(-0.05f, min.X, 4);
        Assert.Equal(0.45f, min.Y, 4);
        Assert.Equal(2.05f, max.X, 4);
        Assert.Equal(1.55f, max.Y, 4);
        Assert.False(mesh.OutlineFirst);
    }

    [Fact]
    public void No_outline_without_a_width()
    {
        // An outline colour alone makes no outline; the width decides.
        var mesh = ShapeTessellator.Build(new SpriteShape { Kind = ShapeKind.Circle, Radius = 1f, Outline = Color.Black }, Smooth);
        Assert.Equal(0, mesh.Outline.Length);
    }

    [Fact]
    public void Rotation_turns_the_shape_about_its_centre()
    {
        var shape = new SpriteShape { Kind = ShapeKind.Rect, Center = new(3, 0), Size = new(2, 1), Rotation = 90f };
        var (min, max) = Geometry.Bounds(ShapeTessellator.Build(shape, Smooth).Fill);
        // A quarter turn makes the 2 by 1 rectangle 1 wide and 2 high, still around (3, 0).
        // Turning about the origin instead would move it to (0, 3).
        Assert.Equal(2.5f, min.X, 4);
        Assert.Equal(3.5f, max.X, 4);
        Assert.Equal(-1f, min.Y, 4);
        Assert.Equal(1f, max.Y, 4);
    }

    [Fact]
    public void Line_outline_is_a_wider_stroke_drawn_under_it()
    {
        var shape = new SpriteShape { Kind = ShapeKind.Line, Points = [new(0, 0), new(1, 0), new(1, 1)], LineWidth = 0.2f, OutlineWidth = 0.05f };
        var mesh = ShapeTessellator.Build(shape, Smooth);
        var (min, max) = Geometry.Bounds(mesh.Outline);
        Assert.True(mesh.OutlineFirst);
        // Half the line width plus the outline width is 0.1 + 0.05, so the outline reaches 0.15
        // beyond the end points.
        Assert.Equal(-0.15f, min.X, 3);
        Assert.Equal(1.15f, max.Y, 3);
    }

    /// <summary>
    /// The four equal points and the line of equal points have enough entries but no extent, so a
    /// check on the number of points alone would let them through.
    /// </summary>
    public static TheoryData<string, SpriteShape> Degenerate => new()
    {
        { "polygon of two points", new SpriteShape { Kind = ShapeKind.Polygon, Points = [new(0, 0), new(1, 0)] } },
        { "polygon of repeated points", new SpriteShape { Kind = ShapeKind.Polygon, Points = [new(1, 1), new(1, 1), new(1, 1), new(1, 1)] } },
        { "line of one point", new SpriteShape { Kind = ShapeKind.Line, Points = [new(0, 0), new(0, 0)] } },
        { "line without width", new SpriteShape { Kind = ShapeKind.Line, Points = [new(0, 0), new(1, 0)], LineWidth = 0f } },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Degenerate_shapes_draw_nothing(string name, SpriteShape shape)
    {
        var mesh = ShapeTessellator.Build(shape, Smooth);
        Assert.True(mesh.Fill.Length == 0 && mesh.Outline.Length == 0, name);
    }

    [Fact]
    public void Curves_get_more_segments_the_larger_they_are_on_screen()
    {
        var circle = new SpriteShape { Kind = ShapeKind.Circle, Radius = 1f };
        var small = ShapeMeshCache.Get(circle, pixelsPerUnit: 4f);
        var large = ShapeMeshCache.Get(circle, pixelsPerUnit: 400f);

        Assert.True(large.Fill.Length > small.Fill.Length);
        // The same instance must come back, not merely an equal mesh.
        Assert.Same(large, ShapeMeshCache.Get(circle, pixelsPerUnit: 400f));
        // At 400 px radius a chord may stray at most about a quarter pixel from the true circle.
        var worst = 400f * (1f - MathF.Cos(MathF.PI / (large.Fill.Length / 3)));
        // The middle of a chord lies r(1 - cos(pi / n)) inside the circle. At r = 400 the limit of
        // 0.3 is met from 82 triangles up.
        Assert.True(worst <= 0.3f, $"chord error {worst} px");
    }

    /// <summary>
    /// Returns a new shape on each call, so a shared mesh shows that the cache compares values and
    /// not references.
    /// </summary>
    private static SpriteShape Quad(Action<SpriteShape>? change = null)
    {
        var shape = new SpriteShape { Kind = ShapeKind.Polygon, Points = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)], OutlineWidth = 0.1f, Fill = Color.White };
        change?.Invoke(shape);
        return shape;
    }

    /// <summary>
    /// The kind case also sets a size of 2 by 1, which gives the rectangle points that differ from
    /// the unit square's.
    /// </summary>
    public static TheoryData<string, Action<SpriteShape>> OneFieldApart => new()
    {
        { "kind", s => { s.Kind = ShapeKind.Rect; s.Size = new Vector2(2f, 1f); } },
        { "a point", s => s.Points[2] = new Vector2(1f, 2f) },
        { "one point more", s => s.Points.Add(new Vector2(-0.5f, 0.5f)) },
        { "rotation", s => s.Rotation = 30f },
        { "outline width", s => s.OutlineWidth = 0.2f },
    };

    [Theory]
    [MemberData(nameof(OneFieldApart))]
    public void A_shape_read_again_shares_its_meshes_and_one_that_differs_gets_its_own(string field, Action<SpriteShape> change)
    {
        var first = ShapeMeshCache.Get(Quad(), pixelsPerUnit: 100f);

        // The fill colour is applied when drawing, so it does not part meshes.
        Assert.Same(first, ShapeMeshCache.Get(Quad(s => s.Fill = Color.Black), pixelsPerUnit: 100f));
        var other = ShapeMeshCache.Get(Quad(change), pixelsPerUnit: 100f);
        Assert.NotSame(first, other);
        // Separate instances are not enough: a stale mesh under a new key would pass the line
        // above, so the points must differ too.
        Assert.NotEqual([.. first.Fill, .. first.Outline], [.. other.Fill, .. other.Outline]);
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = field;
    }
}
