namespace Korvane.Engine;

/// <summary>Reads back the pixels of a drawn frame, for screenshots the game makes of itself.</summary>
public interface IScreenCapture
{
    /// <summary>Keeps the pixels of the frame drawn next, so they can be read once it is drawn.</summary>
    void RequestCapture();

    /// <summary>
    /// Copies the rectangle of the given size from the upper left of the last kept frame as RGBA rows
    /// from the top; what lies outside that frame is left as it was. False when no frame was kept.
    /// </summary>
    bool TryReadPixels(int width, int height, Span<byte> rgba);
}
