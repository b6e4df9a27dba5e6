namespace Korvane.UI;

/// <summary>The characters of the settings' list as the game-over offers look them up.</summary>
internal static class CharacterLookup
{
    public static CharacterController? Find(string id)
    {
        foreach (var c in GameSettings.CharactersList)
            if (c.Id == id)
                return c;
        return null;
    }

    public static bool IsUnlocked(string id) => (int)GameData.Characters.IsUnlocked(id) == (int)SecureBoolean.True;
}
