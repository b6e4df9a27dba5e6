using Korvane.Engine;
using Korvane.PushNotificationsSystem;
using Korvane.Services.Ads;
using Korvane.UI.Components;

namespace Korvane.UI.Windows;

/// <summary>
/// The king's chest of coins: opening it flies its coins (the first two chests a fixed amount), offers a
/// video for the same again, schedules the next chest and shows the wait for it, and may ask to allow a
/// reminder. It can also show only the reminder and the countdown.
/// </summary>
public class KingsChestWindow : RewardWindow
{
    public const string AdTag = "DoubleKingsChestGold";
    public const string ShowReminderBlockParameter = "ShowReminderBlock";
    public const string ShowChestParameter = "ShowChest";
    public const string IsReminderProcessedParameter = "IsReminderProcessed";

    [Data] private float _rewardsSpawnDelay;
    [Data] private TimeoutLabel? _nextRewardTimeoutLabel;
    [Data] private ButtonComponent? _reminderYes;
    [Data] private ButtonComponent? _reminderNo;
    [Data] private AdButtonComponent? _watchAdButton;
    [Data] private RectTransform? _rewardsSpawnRect;

    private DelayedCallHandle _coinsSpawnDelayedCall;
    private Animator? _windowAnimator;
    private Action<ButtonComponent>? _onYes, _onNo;
    private bool _reminderAnswered;

    public ButtonComponent? ReminderYes => _reminderYes;
    public ButtonComponent? ReminderNo => _reminderNo;
    public AdButtonComponent? WatchAdButton => _watchAdButton;

    protected override void OnCreated()
    {
        base.OnCreated();
        _windowAnimator = GetComponent<Animator>();
        if (_watchAdButton is null)
            return;
        _watchAdButton.AdTag = AdTag;
        _watchAdButton.OnAdFinished = () => DisplayReward(Rewards, _rewardsSpawnRect, 0f, false);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_reminderYes, _onYes ??= OnReminderYes);
        ButtonComponent.Subscribe(_reminderNo, _onNo ??= OnReminderNo);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_reminderYes, _onYes);
        ButtonComponent.Unsubscribe(_reminderNo, _onNo);
        DelayedCalls.Stop(ref _coinsSpawnDelayedCall);
    }

    /// <summary>Opens the chest: its coins fly, the next chest is scheduled and its countdown shown.</summary>
    public override void Show()
    {
        base.Show();
        var chests = GameSettings.KingChestsAmount.Value;
        SetBlocks(chests > 0 && !PushNotifications.AreNotificationsEnabled && !GameSettings.DontAskForNotification
            && PushNotifications.CheckNextDayCommonRemind, showChest: true);
        // The very first chest has no video.
        _watchAdButton?.SceneObject.SetActive(AdManager.IsRewardedVideoAdReady && chests > 0);
        foreach (var reward in Rewards)
        {
            reward.RecalculateResourceAmount();
            if (chests <= 1 && reward.ResourceType == ResourceType.Coins)
                reward.ResourceAmount = GameSettings.KingsChestStartCoinsReward;
        }
        DisplayReward(Rewards, _rewardsSpawnRect, _rewardsSpawnDelay, true);
        GameController.Instance.ScheduleGift();
        if (_nextRewardTimeoutLabel is not null)
            _nextRewardTimeoutLabel.TargetDatetime = GameData.NextGiftTime.Value;
    }

    /// <summary>Only the reminder question and the wait for the next chest; nothing is given.</summary>
    public void ShowOnlyReminderBlock()
    {
        base.Show();
        SetBlocks(showReminder: true, showChest: false);
        _watchAdButton?.Hide(true, null);
        if (_nextRewardTimeoutLabel is not null)
            _nextRewardTimeoutLabel.TargetDatetime = GameData.NextGiftTime.Value;
    }

    private void SetBlocks(bool showReminder, bool showChest)
    {
        _reminderAnswered = false;
        _windowAnimator?.SetBool(IsReminderProcessedParameter, false);
        _windowAnimator?.SetBool(ShowReminderBlockParameter, showReminder);
        _windowAnimator?.SetBool(ShowChestParameter, showChest);
    }

    protected override void OnFrame()
    {
        // The next chest is already due: the question waits for another day.
        if (!_reminderAnswered && _nextRewardTimeoutLabel is not null && _nextRewardTimeoutLabel.SceneObject.ActiveInHierarchy
            && _nextRewardTimeoutLabel.RemainingTime <= TimeSpan.Zero)
            OnReminderNo(null);
    }

    private void OnReminderYes(ButtonComponent? _)
    {
        PushNotifications.AskForPermissions();
        GameSettings.DontAskForNotification = true;
        PushNotifications.ScheduleNotifications(-1);
        ReminderProcessed();
    }

    private void OnReminderNo(ButtonComponent? _)
    {
        GameData.CommonRemind.NextDayCommonRemind = UnbiasedTime.UtcNow;
        ReminderProcessed();
    }

    private void ReminderProcessed()
    {
        _reminderAnswered = true;
        _windowAnimator?.SetBool(IsReminderProcessedParameter, true);
    }
}
