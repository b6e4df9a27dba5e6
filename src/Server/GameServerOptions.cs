namespace Korvane.Server;

/// <summary>Where the server listens, where it keeps its data and how its tournaments roll.</summary>
public sealed class GameServerOptions
{
    /// <summary>Loopback unless told otherwise; port 0 takes a free port.</summary>
    public string Address { get; set; } = "http://127.0.0.1:5080";

    public string DataFolder { get; set; } = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "korvane-server");

    public TimeSpan TournamentLength { get; set; } = TimeSpan.FromHours(24);

    /// <summary>How many tournament objectives the game's settings hold; each tournament draws one.</summary>
    public int ObjectivesCount { get; set; } = 4;

    /// <summary>
    /// Whether each commit waits for the disk. Off, a crash of the process still keeps every answer
    /// given (the write-ahead log is in the file); only a power cut may drop the last commits, as it
    /// may the game's own store: fit for a server on the player's own machine.
    /// </summary>
    public bool SyncEveryCommit { get; set; } = true;

    /// <summary>
    /// Whether a request is handled on the socket's own thread rather than handed to a pool thread
    /// (woken for it, a quarter of a millisecond on a busy machine). A handler that waits for the store
    /// then holds up the other connections of that thread: fit for a server with one player.
    /// </summary>
    public bool HandleOnSocketThread { get; set; }

    /// <summary>The clock tournaments roll by; tests move it.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;
}
