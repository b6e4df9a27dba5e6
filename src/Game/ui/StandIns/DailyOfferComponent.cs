namespace Korvane.UI;

/// <summary>Stand-in for the daily crowns offer of the game-over page until its issue lands: shown and hidden like any element.</summary>
public class DailyOfferComponent : DisplayableComponent
{
    public static bool IsAvailable => false;
}
