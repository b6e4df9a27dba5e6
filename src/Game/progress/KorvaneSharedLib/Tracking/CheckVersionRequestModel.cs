/*
 * Sends the store name and game version to be checked.
 */
namespace ServerSharedCode.Tracking;

public class CheckVersionRequestModel
{
    public string? StoreName { get; set; }

    public string? GameVersion { get; set; }
}
