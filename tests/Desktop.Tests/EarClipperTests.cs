/*
 * Checks that ear clipping fills simple polygons, convex and concave, in either winding. Each
 * outline is triangulated, its triangle areas are summed and compared with the outline's own area,
 * and then each triangle's centroid is tested against the outline.
 */
using System.Numerics;

namespace Korvane.Desktop.Tests;

public class EarClipperTests
{
    public static TheoryData<string, Vector2[]> Polygons => new()
    {
        { "square", [new(0, 0), new(2, 0), new(2, 2), new(0, 2)] },
        { "L shape", [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)] },
        { "clockwise arrow", [new(0, 0), new(-1, 2), new(0, 1), new(1, 2)] },
        { "comb", [new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)] },
        { "collinear run", [new(0, 0), new(1, 0), new(2, 0), new(2, 2), new(0, 2)] },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Triangles_cover_exactly_the_polygon(string name, Vector2[] polygon)
    {
        var triangles = new List<Vector2>();
        EarClipper.Triangulate(polygon, triangles);

        // The sign of the area follows the winding: the arrow runs the other way round from the
        // square, so only the size, here 1, can be compared.
        var expected = MathF.Abs(EarClipper.SignedArea(polygon));
        Assert.True(MathF.Abs(Geometry.Area([.. triangles]) - expected) < 1e-4f, $"{name}: area {Geometry.Area([.. triangles])}, expected {expected}");
        // Equal area alone would pass triangles that spill out of a concave notch and miss elsewhere.
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var centroid = (triangles[i] + triangles[i + 1] + triangles[i + 2]) / 3f;
            Assert.True(Geometry.Inside(polygon, centroid), $"{name}: triangle {i / 3} lies outside");
        }
    }

    [Fact]
    public void Too_few_points_give_nothing()
    {
        var triangles = new List<Vector2>();
        // Two points enclose no area, so the list must stay empty rather than the call throwing.
        EarClipper.Triangulate([new(0, 0), new(1, 1)], triangles);
        Assert.Empty(triangles);
    }
}
