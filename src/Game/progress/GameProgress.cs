namespace Assets.Scripts.Services.ProgressSavingSystem;

/// <summary>The cloud-synced snapshot of the player's progress.</summary>
public class GameProgress
{
    /// <summary>
    /// Set by every player-data setter of a value the snapshot carries; the round-end sync saves the
    /// snapshot only when it is set, and clears it once the save has started.
    /// </summary>
    public static bool IsGameProgressUpdated { get; set; }
}
