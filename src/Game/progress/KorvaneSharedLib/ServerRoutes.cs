namespace ServerSharedCode;

/// <summary>
/// The paths our game server serves and the header that names a request's account. The game's client joins
/// the same strings from its configuration asset (a content test keeps the two equal).
/// </summary>
public static class ServerRoutes
{
    public const string ProgressSaving = "/progress";
    public const string GetGameProgress = "/get";
    public const string SetGameProgress = "/set";
    public const string Tracking = "/tracking";
    public const string SetUsername = "/username";
    public const string CheckVersion = "/version";
    public const string GetReroute = "/reroute";
    public const string Tournaments = "/tournaments";
    public const string GetTournamentsInfo = "/info";
    public const string SetTournamentScore = "/score";
    public const string ActivateBooster = "/booster";
    public const string ChargeTrophies = "/charge";
    public const string Highscores = "/highscores";
    public const string GetHighscores = "/friends";
    public const string SetHighscore = "/set";

    /// <summary>Names the account a request speaks for, so the bearer token can be checked before the body is read.</summary>
    public const string AccountHeader = "X-Korvane-Account";
}
