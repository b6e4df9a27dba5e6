/*
 * Tells by one flag whether storing the progress succeeded.
 */
namespace ServerSharedCode.ProgressSaving;

public class SetGameProgressResponseModel
{
    public bool IsSucceeded { get; set; }
}
