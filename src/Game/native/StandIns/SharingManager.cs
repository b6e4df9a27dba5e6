using Korvane.Engine;

namespace Korvane.Services.ContentSharing;

/// <summary>Stand-in for sharing until it lands: it remembers what it was asked to share.</summary>
public sealed class SharingManager : SceneSingleton<SharingManager>
{
    public static int SharedCount { get; private set; }

    public static void ShareScreenshot(RenderTexture? renderTexture) => SharedCount++;

    internal static void ResetState() => SharedCount = 0;
}
