using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>The drawers and screen passes of the desktop backend; add yours here, one line each.</summary>
public static class StandardDrawers
{
    public static void Register(RaylibRenderBackend backend)
    {
        backend.Drawers.Register<SpriteRenderer>(new SpriteDrawer());
        backend.ScreenPasses.Add(new InterfacePass());
    }
}
