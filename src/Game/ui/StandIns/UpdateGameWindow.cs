namespace Korvane.UI.Windows;

/// <summary>Stand-in for the new-version notice; it remembers having been shown.</summary>
public class UpdateGameWindow : Window
{
    public static bool WasDisplayed { get; set; }

    public override void Show()
    {
        base.Show();
        WasDisplayed = true;
    }
}
