/*
 * Asks for one id's tournament info, with a flag for the full form.
 */
namespace ServerSharedCode.Tournaments;

public class GetTournamentInfoRequestModel
{
    public string? Id { get; set; }

    public bool Full { get; set; }
}
