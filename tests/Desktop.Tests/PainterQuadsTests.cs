using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop.Tests;

public class PainterQuadsTests
{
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
        Assert.Equal(triangles[..(triangles.Length - triangles.Length % 3)], drawn);
        if (quadsExpected >= 0)
            Assert.Equal(quadsExpected, n / 4);
    }

    private static Vector2[] Mesh(SpriteShape shape, int segments)
    {
        var mesh = ShapeTessellator.Build(shape, segments);
        return mesh.OutlineFirst ? [.. mesh.Outline, .. mesh.Fill] : [.. mesh.Fill, .. mesh.Outline];
    }
}
