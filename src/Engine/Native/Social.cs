namespace Korvane.Engine;

/// <summary>
/// The engine's social interface: the signed-in local user and leaderboard reports. The platform's
/// sign-in fills the user; with none, the user is empty and reports fail.
/// </summary>
public static class Social
{
    public static string? LocalUserId { get; set; }

    public static string? LocalUserName { get; set; }

    /// <summary>Reports a score to a leaderboard by id; the callback gets whether it was taken.</summary>
    public static Action<long, string, Action<bool>> ReportScore { get; set; } = static (_, _, done) => done(false);

    public static Action ShowLeaderboardUI { get; set; } = static () => { };

    public static void Reset()
    {
        LocalUserId = null;
        LocalUserName = null;
        ReportScore = static (_, _, done) => done(false);
        ShowLeaderboardUI = static () => { };
    }
}
