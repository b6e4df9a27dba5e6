using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop.Tests;

public class ShapesAheadTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void A_copy_made_ahead_is_drawn_first_without_building_a_mesh()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        var runtime = _host.Runtime;
        runtime.CopiedAhead = copy => ShapesAhead.Tessellate(copy, runtime);

        // Radii met nowhere else, so no other test has built these meshes; the child is scaled, as a
        // block's parts are, and its circle is wanted at a finer detail than the root's.
        Sprite Circle(float radius) => new() { Shapes = [new SpriteShape { Kind = ShapeKind.Circle, Radius = radius }] };
        var template = new SceneObject("Block");
        template.AddComponent<SpriteRenderer>().Sprite = Circle(0.3173f);
        var part = new SceneObject("Part");
        part.Transform.SetParent(template.Transform, false);
        part.Transform.LocalScale = new Vector3(6f, 6f, 1f);
        part.AddComponent<SpriteRenderer>().Sprite = Circle(0.2179f);
        template.SetActive(false);

        runtime.CopyAhead(template);
        var placed = runtime.Instantiate(template);
        placed.SetActive(true);

        var pixelsPerUnit = runtime.ScreenSize.Y / (camera.OrthographicSize * 2f);
        foreach (var r in placed.GetComponentsInChildren<SpriteRenderer>())
        {
            var scale = SpriteDrawer.PixelScale(DrawContext.ToMatrix3x2(r.Transform.LocalToWorld)) * pixelsPerUnit;
            var shape = r.Sprite!.Shapes[0];
            var before = GC.GetAllocatedBytesForCurrentThread();
            ShapeMeshCache.Get(shape, scale);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Without the copy ahead, the first draw builds (and allocates) its mesh.
        var fresh = new SpriteShape { Kind = ShapeKind.Circle, Radius = 0.4111f };
        var start = GC.GetAllocatedBytesForCurrentThread();
        ShapeMeshCache.Get(fresh, pixelsPerUnit);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() > start);
    }
}
