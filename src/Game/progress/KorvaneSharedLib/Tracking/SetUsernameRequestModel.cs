/*
 * Sends the username to set for one id.
 */
namespace ServerSharedCode.Tracking;

public class SetUsernameRequestModel
{
    public string? Id { get; set; }

    public string? Username { get; set; }
}
