/*
 * Looks up a world's leaderboard id, signs in to the Local network and only then passes the score
 * to the platform. Show takes the same sign-in step before opening the leaderboard screen.
 */
using Assets.Scripts.Services.SocialNetworking;
using Korvane.Engine;

/// <summary>Reports a world's new highscore to that world's platform leaderboard, signing in first.</summary>
public class NativeLeaderboards : Behaviour
{
    [Data] private Dictionary<WorldName, string> _iOSLeaderboardIds = [];
    [Data] private Dictionary<WorldName, string> _androidLeaderboardIds = [];

    /// <summary>The world's leaderboard id; empty when the world has none.</summary>
    public string GetLeaderboardId(WorldName worldName) => _androidLeaderboardIds.GetValueOrDefault(worldName, "");

    public void ReportScore(int points, WorldName worldName)
    {
        var leaderboardId = GetLeaderboardId(worldName);
        // Leaving before Authenticate keeps a world without a leaderboard from starting a sign-in
        // for nothing.
        if (string.IsNullOrEmpty(leaderboardId))
            return;
        SocialNetworksManager.Authenticate(SocialNetworkType.Local, signedIn =>
        {
            // A refused sign-in drops this score; nothing here keeps it for a later try.
            if (!signedIn)
                return;
            Social.ReportScore(points, leaderboardId, static taken =>
                Log.Info(taken ? "Score successfully submited" : "Score submission failed"));
        });
    }

    public void Show() => SocialNetworksManager.Authenticate(SocialNetworkType.Local, static signedIn =>
    {
        if (signedIn)
            Social.ShowLeaderboardUI();
    });
}
