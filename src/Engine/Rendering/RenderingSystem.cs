namespace Korvane.Engine;

/// <summary>Draws a frame of the runtime (the desktop window; nothing on the headless host).</summary>
public interface IRenderBackend
{
    void Draw(Runtime runtime);
}

/// <summary>Keeps the enabled renderers and cameras in registration order for drawing and visibility.</summary>
public sealed class RenderingSystem : EngineSystem
{
    private readonly List<Renderer?> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private int _holes;

    public IReadOnlyList<Camera> Cameras => _cameras;

    // The lists themselves, for passes over every renderer each frame: no interface call per item.
    internal List<Camera> CameraList => _cameras;
    internal List<Renderer?> RendererList => _renderers;

    /// <summary>The enabled camera with the lowest depth (first enabled among equals).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (best is null || c.Depth < best.Depth)
                    best = c;
            return best;
        }
    }

    /// <summary>Enabled renderers; entries may be null (removed this frame).</summary>
    public IReadOnlyList<Renderer?> Renderers => _renderers;

    internal void Add(Renderer r)
    {
        if (r.RenderSlot >= 0)
            return;
        r.RenderSlot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        if (r.RenderSlot < 0)
            return;
        _renderers[r.RenderSlot] = null;
        r.RenderSlot = -1;
        _holes++;
    }

    internal void AddCamera(Camera c) => _cameras.Add(c);
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    public override void EndOfFrame()
    {
        if (_holes == 0)
            return;
        var write = 0;
        for (var read = 0; read < _renderers.Count; read++)
        {
            var r = _renderers[read];
            if (r is null)
                continue;
            _renderers[write] = r;
            r.RenderSlot = write++;
        }
        _renderers.RemoveRange(write, _renderers.Count - write);
        _holes = 0;
    }
}
