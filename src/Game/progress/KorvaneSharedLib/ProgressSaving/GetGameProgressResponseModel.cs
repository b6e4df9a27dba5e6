/*
 * Returns a success flag and the progress bytes, which can be null.
 */
namespace ServerSharedCode.ProgressSaving;

public class GetGameProgressResponseModel
{
    public bool IsSucceeded { get; set; }

    public byte[]? GameProgress { get; set; }
}
