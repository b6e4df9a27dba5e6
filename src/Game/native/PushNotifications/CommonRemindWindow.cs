using System.Globalization;
using Korvane.Engine;
using Korvane.PushNotificationsSystem;

namespace Korvane.UI.Windows;

/// <summary>Asks the player to allow notifications for a chest that is unlocking or a quest that is coming.</summary>
public sealed class CommonRemindWindow : Window
{
    [Data] private ButtonComponent? _reminderYes;
    [Data] private Label? _lockedChestTitleLabel;
    [Data] private Label? _questsTitleLabel;
    [Data] private Label? _unlockDurationLabel;

    private Action? _onAccepted;
    private Action<ButtonComponent>? _onYes;

    /// <summary>The wait as the window shows it, kept also where the window has no label.</summary>
    public string DurationText { get; private set; } = "";

    protected override void OnCreated()
    {
        base.OnCreated();
        _onYes = OnYesClick;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_reminderYes, _onYes!);
    }

    protected override void OnDisabled()
    {
        ButtonComponent.Unsubscribe(_reminderYes, _onYes);
        base.OnDisabled();
    }

    public void SetData(PushNotificationId pushNotificationId, TimeSpan waitTime, Action? onAccepted)
    {
        if (pushNotificationId is >= PushNotificationId.LockedChest0Unlocked and <= PushNotificationId.LockedChest3Unlocked)
            ShowTitles(lockedChest: true);
        else if (pushNotificationId is >= PushNotificationId.NewQuest0Available and <= PushNotificationId.NewQuest2Available)
            ShowTitles(lockedChest: false);
        else
            Log.Error("Unexpected RemindWindow usage: " + pushNotificationId);

        DurationText = FormatDuration(waitTime);
        if (_unlockDurationLabel is not null)
            _unlockDurationLabel.Text = DurationText;
        _onAccepted = onAccepted;
    }

    /// <summary>
    /// Hours and minutes for a wait over an hour, minutes and seconds otherwise. The leading unit counts
    /// whole hours or minutes, so a wait of a day or of exactly an hour is not shown as a few minutes.
    /// </summary>
    public static string FormatDuration(TimeSpan wait) => wait.TotalMinutes > 60
        ? string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}", (int)wait.TotalHours, LocalizationText.GetText("h."), wait.Minutes, LocalizationText.GetText("m."))
        : string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}", (int)wait.TotalMinutes, LocalizationText.GetText("m."), wait.Seconds, LocalizationText.GetText("s."));

    private void ShowTitles(bool lockedChest)
    {
        _lockedChestTitleLabel?.SceneObject.SetActive(lockedChest);
        _questsTitleLabel?.SceneObject.SetActive(!lockedChest);
    }

    private void OnYesClick(ButtonComponent button)
    {
        PushNotifications.AskForPermissions();
        GameSettings.DontAskForNotification = true;
        _onAccepted?.Invoke();
        Hide(false, null);
    }
}
