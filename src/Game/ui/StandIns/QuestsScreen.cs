namespace Korvane.UI;

/// <summary>Stand-in for the quests page; it remembers having been shown.</summary>
public class QuestsScreen : StandInScreen
{
    public static bool WasDisplayed { get; set; }

    public override void Show()
    {
        base.Show();
        WasDisplayed = true;
    }
}
