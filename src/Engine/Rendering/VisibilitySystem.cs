using System.Numerics;
using System.Runtime.CompilerServices;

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
    private CameraView[] _views = [];

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void AfterLateFrame()
    {
        _rendering ??= Runtime.GetSystem<RenderingSystem>();
        if (_rendering is null)
            return;
        var renderers = _rendering.RendererList;
        // Each camera's view once a pass, not once a renderer.
        var cameras = _rendering.CameraList;
        if (_views.Length < cameras.Count)
            _views = new CameraView[cameras.Count];
        for (var i = 0; i < cameras.Count; i++)
        {
            var (min, max) = cameras[i].ViewBounds;
            _views[i] = new CameraView(cameras[i].CullingMask, min, max);
        }
        var views = _views.AsSpan(0, cameras.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null || !r.IsEnabledInPlay)
                continue;
            var visible = SeenByAny(r, views);
            if (visible != r.IsVisible)
                Change(r, visible);
        }
    }

    internal void RendererLeft(Renderer r)
    {
        if (r.IsVisible)
            Change(r, false);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SeenByAny(Renderer r, ReadOnlySpan<CameraView> views)
    {
        if (views.IsEmpty)
            return false;
        var bit = 1 << r.Layer;
        var (min, max) = r.WorldBounds;
        foreach (ref readonly var view in views)
        {
            if ((view.Mask & bit) != 0
                && min.X <= view.Max.X && max.X >= view.Min.X && min.Y <= view.Max.Y && max.Y >= view.Min.Y)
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

    private readonly record struct CameraView(int Mask, Vector2 Min, Vector2 Max);
}
