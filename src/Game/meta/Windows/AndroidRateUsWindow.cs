/*
 * Counts an attempt each time the window is shown and, when it is closed without rating, sets the
 * time for the next request until the attempts run out.
 */
using Assets.Scripts.Services.SocialNetworking;
using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>Asks for a rating; each closing without rating asks again a day later per attempt, for at most three attempts.</summary>
public class AndroidRateUsWindow : Window
{
    public const int MaxRateAttemptsCount = 3;
    /// <summary>
    /// In hours; multiplied by the number of attempts made.
    /// </summary>
    public const int AwaitTimeBetweenAttempts = 24;

    [Data] private float _appearanceDelay;
    [Data] private ButtonComponent? _rateButton;

    private Action<ButtonComponent>? _onRateClick;

    public float AppearanceDelay => _appearanceDelay;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_rateButton, _onRateClick ??= OnRateClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_rateButton, _onRateClick);
    }

    public override void Show()
    {
        base.Show();
        GameData.Common.RateAttemptsCount++;
    }

    public override void OnCloseClick(ButtonComponent? button)
    {
        base.OnCloseClick(button);
        var attempts = GameData.Common.RateAttemptsCount;
        // Show has already counted this attempt, so the first close waits 24 hours and the second
        // 48. At the third, 3 < 3 fails and no new time is set.
        if (attempts < MaxRateAttemptsCount)
            GameData.Common.NextRatePopupDisplayTime = UnbiasedTime.UtcNow.AddHours(attempts * AwaitTimeBetweenAttempts);
    }

    private void OnRateClick(ButtonComponent _)
    {
        SocialNetworksManager.ProcessRateRequest();
        // Leaves through Hide instead of OnCloseClick, so rating doesn't schedule another request
        // here.
        Hide(false, null);
    }
}
