namespace Korvane.Engine;

/// <summary>Reads back the pixels of a drawn frame, for screenshots the game makes of itself.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Reads the frame drawn next, once it is drawn and before it is shown, into the picture's own
    /// bytes at its size (<see cref="RenderTexture.WritePixels"/>, so its version changes): the rectangle
    /// from the frame's upper left as RGBA rows from the top, black where the frame is smaller.
    /// </summary>
    void RequestCapture(RenderTexture target);
}
