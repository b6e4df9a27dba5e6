/*
 * Names the tournament and the player for a double reward request.
 */
namespace ServerSharedCode.Tournaments;

public class DoubleRewardRequestModel
{
    public int TournamentId { get; set; }

    public string? PlayerId { get; set; }
}
