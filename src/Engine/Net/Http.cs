namespace Korvane.Engine;

/// <summary>
/// Where the game's HTTP exchanges go. Offline until the host sets a transport: the desktop points it
/// at the game server, tests at a server of their own.
/// </summary>
public static class Http
{
    public static IHttpTransport Transport { get; set; } = new OfflineHttpTransport();
}
