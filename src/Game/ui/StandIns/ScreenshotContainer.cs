namespace Korvane.UI;

/// <summary>Stand-in for the death screenshot of the game-over page until its issue lands: shown and hidden like any element.</summary>
public class ScreenshotContainer : DisplayableComponent
{
    public void ShowDeathScreenshot() => Show();

    public void Hide() => Hide(true, null);
}
