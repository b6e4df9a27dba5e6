/*
 * Answers a version check with an image URL, which can be null.
 */
namespace ServerSharedCode.Tracking;

public class CheckVersionResponseModel
{
    public string? ImageURL { get; set; }
}
