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
            Assert.True(ShapeMeshCache.IsBuilt(shape, scale));
            var before = GC.GetAllocatedBytesForCurrentThread();
            ShapeMeshCache.Get(shape, scale);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Without the copy ahead, the first draw builds its mesh.
        var fresh = new SpriteShape { Kind = ShapeKind.Circle, Radius = 0.4111f };
        Assert.False(ShapeMeshCache.IsBuilt(fresh, pixelsPerUnit));
        ShapeMeshCache.Get(fresh, pixelsPerUnit);
        Assert.True(ShapeMeshCache.IsBuilt(fresh, pixelsPerUnit));
    }

    [Fact]
    public void A_loaded_sprite_is_tessellated_on_quiet_frames_at_the_coarsest_details_and_the_main_cameras()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "Odd.shapes"), "");
        // Sizes met nowhere else, so no other test has built these meshes.
        var sprite = new Sprite
        {
            Shapes =
            [
                new SpriteShape { Kind = ShapeKind.Rect, Size = new Vector2(0.7193f, 0.3137f) },
                new SpriteShape { Kind = ShapeKind.Circle, Radius = 0.0517f },
                new SpriteShape { Kind = ShapeKind.Circle, Radius = 3.7311f },
            ],
        };
        var assets = new AssetDatabase(folder.Path);
        assets.AddLoader(new OneSprite(sprite));
        Assert.Same(sprite, assets.Load<Sprite>("Odd"));

        const float cameraPixelsPerUnit = 72f;
        ShapesAhead.QueueLoaded(assets, cameraPixelsPerUnit);
        // Other tests may have queued more: the queue drains a few shapes a call.
        for (var i = 0; i < 1000; i++)
            ShapesAhead.Continue();

        // The rectangle has one detail; the circle its coarsest two (30 pixels across wants the second);
        // the large circle, 537 pixels across at the camera's scale, a finer one than those.
        Assert.True(ShapeMeshCache.Level(3.7311f * cameraPixelsPerUnit) > 1);
        foreach (var (shape, pixelsPerUnit) in new[] { (sprite.Shapes[0], 1f), (sprite.Shapes[1], 1f), (sprite.Shapes[1], 30f / 0.0517f), (sprite.Shapes[2], cameraPixelsPerUnit) })
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            ShapeMeshCache.Get(shape, pixelsPerUnit);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    private sealed class OneSprite(Sprite sprite) : IAssetLoader
    {
        public IReadOnlyList<string> Extensions { get; } = [".shapes"];

        public bool CanLoad(Type type) => type == typeof(Sprite);

        public object Load(AssetDatabase assets, string file, string resourcePath, Type type) => sprite;
    }
}
