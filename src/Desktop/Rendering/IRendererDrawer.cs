using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// Draws one kind of renderer. Register it in <see cref="StandardDrawers"/> under the renderer
/// type it draws (or under a material's shader name, to take over renderers using that shader).
/// </summary>
public interface IRendererDrawer
{
    void Draw(Renderer renderer, DrawContext context);
}
