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
    private static readonly Queue<(SpriteShape Shape, float PixelsPerUnit)> Queued = [];

    /// <summary>
    /// Every loaded sprite's shapes, for <see cref="Continue"/> to tessellate at the two coarsest
    /// details, the ones most world and interface shapes are drawn at (rectangles and polygons have
    /// only one), and at the detail the main camera draws them at unscaled (a large curve wants a
    /// finer one): objects made from templates in play (pools, spawners) then find them built at their first draw.
    /// </summary>
    public static void QueueLoaded(AssetDatabase assets, float pixelsPerUnit = 0f)
    {
        foreach (var sprite in assets.LoadedOf<Sprite>())
            foreach (var shape in sprite.Shapes)
                Queued.Enqueue((shape, pixelsPerUnit));
    }

    /// <summary>Tessellates a few of the queued shapes; a frame of the window calls it once.</summary>
    public static void Continue()
    {
        if (Queued.Count == 0)
            return;
        for (var i = 0; i < ShapesAFrame && Queued.TryDequeue(out var queued); i++)
        {
            ShapeMeshCache.BuildCoarse(queued.Shape);
            if (queued.PixelsPerUnit > 0f)
                ShapeMeshCache.Get(queued.Shape, queued.PixelsPerUnit);
        }
        ShapeMeshCache.Reserve();
    }

    /// <summary>Window pixels per world unit through the main camera; 0 without one.</summary>
    public static float MainCameraPixelsPerUnit(Runtime runtime) =>
        runtime.GetSystem<RenderingSystem>()?.MainCamera is { } camera
            ? runtime.ScreenSize.Y / (Math.Max(camera.OrthographicSize, 1e-4f) * 2f)
            : 0f;

    public static void Tessellate(SceneObject copy, Runtime runtime)
    {
        var pixelsPerUnit = MainCameraPixelsPerUnit(runtime);
        if (pixelsPerUnit <= 0f)
            return;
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
        ShapeMeshCache.Reserve();
    }
}
