using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// Tessellates the shapes of a copy made ahead, at the detail the main camera would draw them, so
/// its first draw finds its meshes built. A guess that misses (a zoom, a scaled parent) costs only a
/// mesh the draw would not have asked for: the draw builds the one it needs as before.
/// </summary>
public static class ShapesAhead
{
    // Shapes met on a quiet frame a few at a time (see QueueLoaded).
    private const int ShapesAFrame = 24;
    [ThreadStatic] private static List<SpriteRenderer>? _renderers;
    private static readonly Queue<SpriteShape> Queued = [];

    /// <summary>
    /// Every loaded sprite's shapes, for <see cref="Continue"/> to tessellate at the two coarsest
    /// details, the ones most world and interface shapes are drawn at (rectangles and polygons have
    /// only one): objects made from templates in play (pools, spawners) then find them built at their first draw.
    /// </summary>
    public static void QueueLoaded(AssetDatabase assets)
    {
        foreach (var sprite in assets.LoadedOf<Sprite>())
            foreach (var shape in sprite.Shapes)
                Queued.Enqueue(shape);
    }

    /// <summary>Tessellates a few of the queued shapes; a frame of the window calls it once.</summary>
    public static void Continue()
    {
        for (var i = 0; i < ShapesAFrame && Queued.TryDequeue(out var shape); i++)
            ShapeMeshCache.BuildCoarse(shape);
    }

    public static void Tessellate(SceneObject copy, Runtime runtime)
    {
        if (runtime.GetSystem<RenderingSystem>()?.MainCamera is not { } camera)
            return;
        var pixelsPerUnit = runtime.ScreenSize.Y / (Math.Max(camera.OrthographicSize, 1e-4f) * 2f);
        var renderers = _renderers ??= [];
        copy.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            // Tiled sprites draw each tile at its own scale; pictures have no shapes.
            if (r.Sprite is not { HasPicture: false } sprite || r.DrawMode == SpriteDrawMode.Tiled && r.Size != Vector2.Zero && r.Size != sprite.Size)
                continue;
            var scale = SpriteDrawer.PixelScale(DrawContext.ToMatrix3x2(r.Transform.LocalToWorld)) * pixelsPerUnit;
            foreach (var shape in sprite.Shapes)
                ShapeMeshCache.Get(shape, scale);
        }
        renderers.Clear();
    }
}
