using Korvane.Engine;

namespace Korvane.Services.ContentSharing;

/// <summary>Stand-in for the screenshot capture until sharing lands: it captures nothing and answers at the end of the frame.</summary>
public sealed class FramesRecorder : SceneSingleton<FramesRecorder>
{
    public static RenderTexture? ScreenshotFrame { get; set; }

    public static void TakeScreenshot(Action? takeScreenshotCallback, bool showWaterMark)
    {
        if (takeScreenshotCallback is not null)
            DelayedCalls.Instance.EndOfFrame(takeScreenshotCallback);
    }
}
