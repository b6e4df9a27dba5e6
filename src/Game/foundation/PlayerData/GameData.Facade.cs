using Assets.Scripts.Services.ProgressSavingSystem;

public static partial class GameData
{
    /// <summary>Tells cloud sync that a value the progress snapshot carries has changed.</summary>
    private static void MarkProgressUpdated() => GameProgress.IsGameProgressUpdated = true;

    /// <summary>
    /// Forgets every in-memory copy, observable and read cache, as if the process had just started.
    /// The game never calls it: tests use it to read the store back as a fresh run would.
    /// </summary>
    internal static void ResetCaches()
    {
        Storage.ClearCaches();
        Resources.ResetCaches();
        Tower.ResetCaches();
        Followers.ResetCaches();
        LockedChests.ResetCaches();
        Quests.ResetCaches();
        Settings.ResetCaches();
        PremiumPacks.ResetCaches();
        EasterRabbits.ResetCaches();
        ResetOwnCaches();
    }
}
