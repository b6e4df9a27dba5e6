using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>The drawers and screen passes of the desktop backend; add yours here, one line each.</summary>
public static class StandardDrawers
{
    public static void Register(RaylibRenderBackend backend)
    {
        backend.Drawers.Register<SpriteRenderer>(new SpriteDrawer());
        backend.Drawers.Register<ParticleSystem>(new ParticleDrawer());
        backend.Drawers.Register<TrailRenderer>(new TrailDrawer());
        backend.Drawers.Register<LineRenderer>(new LineDrawer());
        backend.Drawers.Register<WorldText>(new WorldTextDrawer(backend.Fonts));
        backend.Drawers.RegisterShader(Shaders.Sky, new SkyDrawer());
        backend.ScreenPasses.Add(new InterfacePass { TextDrawer = backend.Fonts });
    }
}
