/*
 * Answers a double reward request with tournament data, which can be null.
 */
namespace ServerSharedCode.Tournaments;

public class DoubleRewardResponseModel
{
    public TournamentPlayerData? TournamentPlayerData { get; set; }
}
