/*
 * Opens the maker's site from a button that is subscribed only while the window is enabled.
 */
using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>Who made the game, with a button to the maker's site.</summary>
public class CreditsWindow : Window
{
    [Data] private ButtonComponent? _webButton;

    /// <summary>
    /// Uses no window state, so one static delegate serves both subscribing and unsubscribing.
    /// </summary>
    private static readonly Action<ButtonComponent> OnWebClick = static _ => Links.TryOpen(GameSettings.MakerSiteLink);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_webButton, OnWebClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_webButton, OnWebClick);
    }
}
