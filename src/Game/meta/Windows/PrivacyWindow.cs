/*
 * Connects four buttons to four web links for as long as the window is enabled. Each button has
 * its own static handler, and OnEnabled and OnDisabled have to name the same pairs.
 */
using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>Four links: the publisher's privacy policy, the maker's privacy page, the publisher's terms and its advertising choices.</summary>
public class PrivacyWindow : Window
{
    [Data] private ButtonComponent? _publisherPrivacyButton;
    [Data] private ButtonComponent? _makerPrivacyButton;
    [Data] private ButtonComponent? _termsButton;
    [Data] private ButtonComponent? _adChoicesButton;

    /// <summary>
    /// The handlers capture nothing, so one delegate each serves every instance. The link is read
    /// from GameSettings at the press, not when the window is created.
    /// </summary>
    private static readonly Action<ButtonComponent> OnPublisherPrivacy = static _ => Links.TryOpen(GameSettings.PublisherPrivacyPolicyLink);
    private static readonly Action<ButtonComponent> OnMakerPrivacy = static _ => Links.TryOpen(GameSettings.MakerPrivacyLink);
    private static readonly Action<ButtonComponent> OnTerms = static _ => Links.TryOpen(GameSettings.PublisherTermsOfServiceLink);
    private static readonly Action<ButtonComponent> OnAdChoices = static _ => Links.TryOpen(GameSettings.PublisherAdChoicesLink);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_publisherPrivacyButton, OnPublisherPrivacy);
        ButtonComponent.Subscribe(_makerPrivacyButton, OnMakerPrivacy);
        ButtonComponent.Subscribe(_termsButton, OnTerms);
        ButtonComponent.Subscribe(_adChoicesButton, OnAdChoices);
    }

    /// <summary>
    /// Mirrors OnEnabled pair by pair; a new link needs a line in both, or its handler stays
    /// attached after the window is disabled.
    /// </summary>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_publisherPrivacyButton, OnPublisherPrivacy);
        ButtonComponent.Unsubscribe(_makerPrivacyButton, OnMakerPrivacy);
        ButtonComponent.Unsubscribe(_termsButton, OnTerms);
        ButtonComponent.Unsubscribe(_adChoicesButton, OnAdChoices);
    }
}
