/*
 * Asks to charge a number of trophies to one id.
 */
namespace ServerSharedCode.Tournaments;

public class ChargeTrophiesRequestModel
{
    public string? Id { get; set; }

    public int TrophiesCount { get; set; }
}
