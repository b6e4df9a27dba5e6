/*
 * Keeps the ladder block on screen until its target time and its video button in step with the ads
 * and rewards. Enabling it reads the target from ShopCrowns, schedules the hide and starts
 * listening for collected rewards. OnFrame then copies ad readiness to the button and hides the
 * block as soon as the countdown reaches zero.
 */
using Korvane.Engine;
using Korvane.Services.Ads;
using Korvane.UI.Components;

namespace Korvane.UI.Screens.Shop;

/// <summary>The shop's crowns ladder block: its video button and the countdown to midnight, after which the block hides until shown again.</summary>
public class AdCrownsComponent : Behaviour
{
    public const string AdTag = "ShopAdCrowns";

    [Data] private TimeoutLabel? _timeoutLabel;
    [Data] private AdButtonComponent? _adButton;

    private DelayedCallHandle _delayedCall;
    /// <summary>
    /// Lets OnFrame schedule the hide once; without it, a countdown standing at zero would schedule
    /// it again on each frame.
    /// </summary>
    private bool isHide;
    private Action? _onRewardCollected;
    private Action? _scheduleDeactivation;
    private Action? _deactivate;

    public AdButtonComponent? AdButton => _adButton;

    protected override void OnCreated()
    {
        if (_adButton is null)
            return;
        _adButton.AdTag = AdTag;
        _adButton.OnBeforeAdShown = AdButtonComponent.DoNothing;
    }

    protected override void OnEnabled()
    {
        if (_timeoutLabel is not null)
            _timeoutLabel.TargetDatetime = GameData.Common.ShopCrowns.TargetDateTime;
        // A target 30 seconds in the past is clamped to 0, and a missing label also gives 0, so
        // the block then hides almost at once.
        ScheduleHide(Math.Max(0f, (float)(_timeoutLabel?.RemainingTime.TotalSeconds ?? 0)));
        UpdateAdButton();
        GameData.Common.ShopCrowns.RewardCollected += _onRewardCollected ??= UpdateAdButton;
    }

    protected override void OnDisabled()
    {
        DelayedCalls.Stop(ref _delayedCall);
        GameData.Common.ShopCrowns.RewardCollected -= _onRewardCollected;
    }

    protected override void OnFrame()
    {
        if (_adButton is not null)
        {
            var ready = AdManager.IsRewardedVideoAdReady;
            if (_adButton.IsInteractive != ready)
                _adButton.IsInteractive = ready;
        }
        if (!isHide && _timeoutLabel is not null && _timeoutLabel.RemainingTime <= TimeSpan.Zero)
        {
            isHide = true;
            ScheduleHide(0f);
        }
    }

    /// <summary>
    /// After the wait, the deactivation is put off one more frame. Both steps store their handle in
    /// _delayedCall, so OnDisabled can stop whichever is pending.
    /// </summary>
    private void ScheduleHide(float seconds) =>
        DelayedCalls.AfterRealSeconds(ref _delayedCall, seconds, _scheduleDeactivation ??= () => DelayedCalls.NextFrame(ref _delayedCall, _deactivate ??= () => SceneObject.SetActive(false)));

    private void UpdateAdButton()
    {
        if (_adButton is null)
            return;
        // A single uncollected reward turns this false and keeps the video button on show.
        var allCollected = true;
        for (var i = 0; i < ShopAdCrownsManager.RewardsCount; i++)
            allCollected &= GameData.Common.ShopCrowns.IsRewardCollected(i);
        _adButton.SceneObject.SetActive(!allCollected);
    }
}
