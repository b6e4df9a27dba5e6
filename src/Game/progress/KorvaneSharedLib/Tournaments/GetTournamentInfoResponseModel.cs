/*
 * Returns the current and previous tournaments, either of which can be null, with league rewards,
 * top result data and total trophies.
 */
namespace ServerSharedCode.Tournaments;

public class GetTournamentInfoResponseModel
{
    public TournamentPlayerData? CurrentTournament { get; set; }

    public TournamentPlayerData? PreviousTournament { get; set; }

    public Dictionary<int, int>[]? LeagueRewards { get; set; }

    public int[]? TopResultData { get; set; }

    public int TotalTrophies { get; set; }
}
