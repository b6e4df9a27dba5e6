namespace Korvane.UI;

/// <summary>Stand-in for the crowns video of the game-over page until its issue lands: shown and hidden like any element.</summary>
public class GameOverVideoComponent : DisplayableComponent
{
    public static bool IsAvailable => false;
}
