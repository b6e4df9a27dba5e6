/*
 * Reports one id's tournament score and character; a short limits the score to 32767.
 */
namespace ServerSharedCode.Tournaments;

public class SetTournamentScoreRequestModel
{
    public string? Id { get; set; }

    public int TournamentId { get; set; }

    public byte CharacterId { get; set; }

    public short Score { get; set; }
}
