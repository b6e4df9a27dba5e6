namespace ServerSharedCode.Tournaments;

/// <summary>One tournament as the game server reports it to the player.</summary>
public class TournamentPlayerData
{
    public TournamentPlayerData()
    {
    }

    public TournamentPlayerData(int tournamentId, int objectiveId, DateTime finishDateTime, int[] leagueThresholds,
        TournamentPlayerResult[] results, int playerIndex, int playerPosition, int playerReward, bool hasBooster)
    {
        TournamentId = tournamentId;
        ObjectiveId = objectiveId;
        FinishDateTime = finishDateTime;
        LeagueThresholds = leagueThresholds;
        Results = results;
        PlayerIndex = playerIndex;
        PlayerPosition = playerPosition;
        PlayerReward = playerReward;
        HasBooster = hasBooster;
    }

    public int TournamentId { get; set; }

    /// <summary>Index into the tournament objectives.</summary>
    public int ObjectiveId { get; set; }

    /// <summary>End of the tournament on the server's clock (UTC).</summary>
    public DateTime FinishDateTime { get; set; }

    /// <summary>Entries 1 to 3 are the lowest scores of leagues 1 to 3.</summary>
    public int[] LeagueThresholds { get; set; } = [];

    /// <summary>From the highest score down.</summary>
    public TournamentPlayerResult[] Results { get; set; } = [];

    /// <summary>Index of the player's own entry in <see cref="Results"/>; negative when there is none.</summary>
    public int PlayerIndex { get; set; } = -1;

    public int PlayerPosition { get; set; }

    public int PlayerReward { get; set; }

    public bool HasBooster { get; set; }
}
