/*
 * Sends one id's progress bytes, which travel as a JSON integer array.
 */
namespace ServerSharedCode.ProgressSaving;

public class SetGameProgressRequestModel
{
    public string? Id { get; set; }

    public byte[]? GameProgress { get; set; }
}
