namespace Korvane.UI;

/// <summary>Stand-in for the game-over page's character offer until the characters screen lands.</summary>
public class BuyCharacterButton : ButtonComponent
{
    public string CharacterId { get; private set; } = "";

    public void SetCharacter(string characterId) => CharacterId = characterId;

    public static bool TrySetRandomNotOwnedCharacter() => false;
}
