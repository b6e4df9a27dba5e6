namespace Korvane.Engine;

/// <summary>
/// Where the game's HTTP exchanges go. Offline until the host sets a transport: the desktop points it
/// at the game server, tests at a server of their own.
/// </summary>
public static class Http
{
    public static IHttpTransport Transport { get; set; } = new OfflineHttpTransport();

    /// <summary>
    /// When above 0, every answer is waited for at once and handed over this many frames after its
    /// request, so a seeded headless run repeats whatever the server's speed. At 0 (window play) an
    /// answer is handed over on the first frame after it arrives, as over a real network.
    /// </summary>
    public static int AnswerFrames { get; set; }
}
