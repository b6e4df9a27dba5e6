/*
 * Checks the two steps that turn triangles into quads for the batch. Painter.Quads pairs
 * neighbouring triangles, and the first test cuts its quads up again to compare them with the
 * input. Painter.OnWindow maps quads to window pixels and drops those wholly beyond one edge,
 * which the second test checks with a known quad on either side.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop.Tests;

public class PainterQuadsTests
{
    /// <summary>
    /// Two triangles pair only as a, b, c and a, c, d. A circle of 16 segments is a fan of 14
    /// triangles, so 7 quads, plus 16 for its ring. An expected count of -1 leaves the count
    /// unchecked.
    /// </summary>
    public static TheoryData<string, Vector2[], int> Meshes => new()
    {
        // name, triangles, quads expected (fans and bands pair up; a lone or odd one goes alone)
        { "circle fill and ring", Mesh(new SpriteShape { Kind = ShapeKind.Circle, Radius = 1f, OutlineWidth = 0.1f }, 16), 7 + 16 },
        { "rounded rect", Mesh(new SpriteShape { Kind = ShapeKind.RoundedRect, Size = new(2, 1), Corner = 0.3f, OutlineWidth = 0.05f }, 32), 17 + 36 },
        { "line with caps under its outline", Mesh(new SpriteShape { Kind = ShapeKind.Line, Points = [new(0, 0), new(1, 0), new(1, 1)], LineWidth = 0.2f, OutlineWidth = 0.05f }, 16), 2 * (2 + 4 + 4) },
        { "concave polygon", Mesh(new SpriteShape { Kind = ShapeKind.Polygon, Points = [new(0, 0), new(2, 0), new(1, 1), new(2, 2), new(0, 2)] }, 16), -1 },
        { "one triangle", [new(0, 0), new(1, 0), new(0, 1)], 1 },
        { "two that share only a corner", [new(0, 0), new(1, 0), new(0, 1), new(0, 0), new(-1, 0), new(0, -1)], 2 },
        { "the shared edge the other way round", [new(0, 0), new(1, 0), new(1, 1), new(1, 1), new(0, 0), new(0, 1)], 2 },
        { "a trailing point left over", [new(0, 0), new(1, 0), new(1, 1), new(0, 0), new(1, 1), new(0, 1), new(5, 5)], 1 },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void The_batch_cuts_the_quads_into_the_same_triangles_in_order(string name, Vector2[] triangles, int quadsExpected)
    {
        // Four corners for each whole triangle is the worst case, reached when nothing pairs.
        // Seven points make two triangles and so room for 8 corners, of which the paired result
        // uses 4.
        var corners = new Vector2[triangles.Length / 3 * 4];
        var n = Painter.Quads(triangles, corners);

        Assert.True(n % 4 == 0, name);
        var drawn = new List<Vector2>();
        for (var q = 0; q < n; q += 4)
        {
            var (a, b, c, d) = (corners[q], corners[q + 1], corners[q + 2], corners[q + 3]);
            // (a, b, b, c) is one triangle; its empty first half covers no pixel.
            if (b == c)
                drawn.AddRange([a, b, d]);
            else
                drawn.AddRange([a, b, c, a, c, d]);
        }
        // The comparison is by sequence, so a changed triangle order fails even if the same area
        // is covered. Points beyond the last whole triangle are left out.
        Assert.Equal(triangles[..(triangles.Length - triangles.Length % 3)], drawn);
        if (quadsExpected >= 0)
            Assert.Equal(quadsExpected, n / 4);
    }

    /// <summary>
    /// A quad is dropped only if all its corners lie beyond the same edge. Touching at x 0 keeps it
    /// and -0.01 does not; corners beyond different edges keep it, since the quad may still cover
    /// the window.
    /// </summary>
    public static TheoryData<string, Vector2[], bool> QuadsAgainstTheWindow => new()
    {
        // name, a quad's corners in window pixels (a 100x50 window), whether it is sent
        { "inside", [new(10, 10), new(20, 10), new(20, 20), new(10, 20)], true },
        { "across the left edge", [new(-10, 10), new(5, 10), new(5, 20), new(-10, 20)], true },
        { "touching the left edge", [new(-10, 10), new(0, 10), new(0, 20), new(-10, 20)], true },
        { "past the left edge", [new(-10, 10), new(-0.01f, 10), new(-0.01f, 20), new(-10, 20)], false },
        { "past the right edge", [new(100.5f, 10), new(120, 10), new(120, 20), new(100.5f, 20)], false },
        { "past the top", [new(10, -30), new(20, -30), new(20, -1), new(10, -1)], false },
        { "past the bottom", [new(10, 51), new(20, 51), new(20, 60), new(10, 60)], false },
        { "every corner outside but over the window", [new(-10, -10), new(110, -10), new(110, 60), new(-10, 60)], true },
        { "a lone triangle's corner in the window", [new(-10, 60), new(5, 45), new(5, 45), new(-10, 40)], true },
    };

    [Theory]
    [MemberData(nameof(QuadsAgainstTheWindow))]
    public void Quads_wholly_past_an_edge_of_the_window_are_not_sent(string name, Vector2[] quad, bool sent)
    {
        // Mapped from local points a tenth of the size, with the same quad before and after it as witnesses.
        var toWindow = Matrix3x2.CreateScale(10f);
        var witness = new[] { new Vector2(1, 1), new(2, 1), new(2, 2), new(1, 2) };
        var corners = witness.Concat(quad.Select(p => p / 10f)).Concat(witness).ToArray();

        // The kept quads are moved together at the front of the same array, and the result counts
        // corners, not quads. A dropped middle quad therefore leaves 8 of 12.
        var n = Painter.OnWindow(corners, toWindow, new Vector2(100, 50));

        // Dividing by ten and scaling back can leave small float errors, so positions are compared
        // in whole pixels.
        var kept = corners[..n].Select(p => Vector2.Round(p)).ToArray();
        var mappedWitness = witness.Select(p => Vector2.Transform(p, toWindow)).ToArray();
        Vector2[] expected = sent ? [.. mappedWitness, .. quad.Select(Vector2.Round), .. mappedWitness] : [.. mappedWitness, .. mappedWitness];
        Assert.True(expected.SequenceEqual(kept), name);
    }

    /// <summary>
    /// Joins fill and outline in the order they are drawn, since a line's outline goes under its
    /// fill.
    /// </summary>
    private static Vector2[] Mesh(SpriteShape shape, int segments)
    {
        var mesh = ShapeTessellator.Build(shape, segments);
        return mesh.OutlineFirst ? [.. mesh.Outline, .. mesh.Fill] : [.. mesh.Fill, .. mesh.Outline];
    }
}
