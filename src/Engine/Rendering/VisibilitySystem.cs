namespace Korvane.Engine;

/// <summary>
/// After the late frame hooks: each enabled renderer is visible when the view of any enabled camera
/// that draws its layer overlaps its bounds. On a change, the became-visible / became-invisible hooks
/// run on the enabled behaviours of the renderer's object. A renderer leaving play while visible
/// turns invisible at once.
/// </summary>
public sealed class VisibilitySystem : EngineSystem
{
    private readonly List<Behaviour> _receivers = [];
    private RenderingSystem? _rendering;

    public override void AfterLateFrame()
    {
        _rendering ??= Runtime.GetSystem<RenderingSystem>();
        if (_rendering is null)
            return;
        var renderers = _rendering.Renderers;
        var cameras = _rendering.Cameras;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null || !r.IsEnabledInPlay)
                continue;
            var visible = SeenByAny(r, cameras);
            if (visible != r.IsVisible)
                Change(r, visible);
        }
    }

    internal void RendererLeft(Renderer r)
    {
        if (r.IsVisible)
            Change(r, false);
    }

    private static bool SeenByAny(Renderer r, IReadOnlyList<Camera> cameras)
    {
        if (cameras.Count == 0)
            return false;
        var bit = 1 << r.Layer;
        var (min, max) = r.WorldBounds;
        // By index: foreach over the interface would box an enumerator per renderer per frame.
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if ((camera.CullingMask & bit) == 0)
                continue;
            var (viewMin, viewMax) = camera.ViewBounds;
            if (min.X <= viewMax.X && max.X >= viewMin.X && min.Y <= viewMax.Y && max.Y >= viewMin.Y)
                return true;
        }
        return false;
    }

    private void Change(Renderer r, bool visible)
    {
        r.IsVisible = visible;
        var start = _receivers.Count;
        foreach (var c in r.SceneObject.Components)
            if (c is Behaviour { IsEnabledInPlay: true } b)
                _receivers.Add(b);
        for (var i = start; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            try
            {
                if (visible)
                    b.OnBecameVisible();
                else
                    b.OnBecameInvisible();
            }
            catch (Exception e)
            {
                HookFault.Report(e, $"{b.GetType().Name} visibility hook", b);
            }
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }
}
