/// <summary>The player's currencies; the names appear in texts and localisation keys.</summary>
public enum ResourceType
{
    Coins = 0,
    Crowns = 1,
    Stars = 2,
    Trophies = 3,
}
