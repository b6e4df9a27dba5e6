namespace Korvane.Desktop;

/// <summary>Drawn after every camera's world, in registration order (interface canvases, overlays).</summary>
public interface IScreenPass
{
    void Draw(DrawContext context);
}
