using Assets.Scripts.Extentions;

public static partial class GameData
{
    /// <summary>Raised with the world, its previous highscore and the new one, before the new one is stored.</summary>
    public static event Action<WorldName, int, int>? WorldHighscoreUpdated;

    public static int GetWorldHighscore(WorldName worldName) => Storage.GetInt(HighscoreKey(worldName), 0, true);

    /// <summary>Stores without comparing: each caller decides whether the score is a new best.</summary>
    public static void SetWorldHighscore(WorldName worldName, int value)
    {
        WorldHighscoreUpdated.SafeInvoke(worldName, GetWorldHighscore(worldName), value);
        Storage.Set(HighscoreKey(worldName), value);
        MarkProgressUpdated();
    }

    // Volcano and Summerland share the key the game used before side worlds had their own.
    private static string HighscoreKey(WorldName worldName) =>
        worldName is WorldName.Volcano or WorldName.Summerland ? "BestScore" : "BestScore_" + worldName;
}
