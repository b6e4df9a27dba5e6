/*
 * Reports the outcome of a trophy charge together with the trophy total.
 */
namespace ServerSharedCode.Tournaments;

public class ChargeTrophiesResponseModel
{
    public bool Result { get; set; }

    public int TotalTrophiesCount { get; set; }
}
