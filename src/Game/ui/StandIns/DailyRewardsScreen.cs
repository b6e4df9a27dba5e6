namespace Korvane.UI;

/// <summary>Stand-in for the daily rewards page; it remembers having been shown.</summary>
public class DailyRewardsScreen : StandInScreen
{
    public static bool WasDisplayed { get; set; }

    public override void Show()
    {
        base.Show();
        WasDisplayed = true;
    }
}
