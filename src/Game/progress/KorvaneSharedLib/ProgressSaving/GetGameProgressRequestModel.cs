/*
 * Asks for the progress snapshot kept under one id.
 */
namespace ServerSharedCode.ProgressSaving;

public class GetGameProgressRequestModel
{
    public string? Id { get; set; }
}
