public static partial class GameData
{
    /// <summary>Raised with the world, its previous highscore and the new one, before the new one is stored.</summary>
    public static event Action<WorldName, int, int>? WorldHighscoreUpdated
    {
        add => HighscoreSubscribers.Add(value);
        remove => HighscoreSubscribers.Remove(value);
    }

    // The start page joins at each showing (every reset): a delegate's join made a new one each time.
    private static readonly Subscribers<WorldName, int, int> HighscoreSubscribers = new();

    public static int GetWorldHighscore(WorldName worldName) => Storage.GetInt(HighscoreKey(worldName), 0, true);

    /// <summary>Stores without comparing: each caller decides whether the score is a new best.</summary>
    public static void SetWorldHighscore(WorldName worldName, int value)
    {
        HighscoreSubscribers.Invoke(worldName, GetWorldHighscore(worldName), value);
        Storage.Set(HighscoreKey(worldName), value);
        MarkProgressUpdated();
    }

    // Volcano and Summerland share the key the game used before side worlds had their own. Made once
    // a world: each sync's snapshot reads every world's highscore, and the name's text was made each time.
    private static string HighscoreKey(WorldName worldName) =>
        (uint)worldName < (uint)HighscoreKeys.Length ? HighscoreKeys[(int)worldName] : NewHighscoreKey(worldName);

    private static readonly string[] HighscoreKeys = [.. Enumerable.Range(0, (int)Enum.GetValues<WorldName>().Max() + 1).Select(i => NewHighscoreKey((WorldName)i))];

    private static string NewHighscoreKey(WorldName worldName) =>
        worldName is WorldName.Volcano or WorldName.Summerland ? "BestScore" : "BestScore_" + worldName;
}
