/*
 * Exercises the static notification service against a recording fake platform and checks two
 * results: the native calls it makes, and its Pending table of ids with text and due time. The
 * host is built on that fake, so scheduling through the service shows up in the recorded calls.
 * Some tests touch the service instance, step a frame or pause the runtime, while others call the
 * scheduling methods directly. The permission test swaps in a notifier that reports notifications
 * as disabled, which sends registration through the reminder window instead.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.PushNotificationsSystem;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.Native;

/// <summary>Local notifications: what reaches the device, when they fire, and the reminder when they are not allowed.</summary>
public sealed class PushNotificationsTests : IDisposable
{
    private readonly FakeNativePlatform _native = new();
    private readonly GameTestHost _game;

    public PushNotificationsTests() => _game = new GameTestHost(native: _native);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Seconds left on the device clock. An id that is not pending fails at the lookup, so callers
    /// need no separate check for presence. Callers compare with a tolerance of one second, because
    /// the clock may move on after scheduling.
    /// </summary>
    private static double DueIn(PushNotificationId id) => (PushNotifications.Pending[id].Due - UnbiasedTime.DeviceNow).TotalSeconds;

    /// <summary>
    /// Flattens each notification call to "method a|b|c" and leaves out the argument at index 3, so
    /// that argument is not checked for any call. In the send call, the trailing 4 is therefore the
    /// argument at index 4, the same number the cancel call receives.
    /// </summary>
    private string[] NotificationCalls() =>
        [.. _native.Calls.Where(static c => c.Method.Contains("Notification")).Select(static c => c.Method + " " + string.Join("|", c.Arguments.Where(static (_, i) => i != 3)))];

    [Fact]
    public void Start_up_makes_the_channel_and_the_first_frame_posts_the_come_back_reminder_on_it()
    {
        // Read only for its effect: the service has to exist before the frame is stepped.
        _ = PushNotifications.Instance;
        _game.Step();

        var body = LocalizationText.GetText(PushNotifications.GetBackToGameKey);
        // The whole list is compared, so the order counts too: channel first, then the cancel for
        // the id, then the send.
        Assert.Equal(
            ["Android_CreateNotificationChannel KorvaneDefaultChannelId|Default|Korvane Default Channel|true|true",
             "Android_CancelNotification 4",
             $"Android_SendNotification KorvaneDefaultChannelId|Korvane|{body}|4"],
            NotificationCalls());
        Assert.Equal(86400, DueIn(PushNotificationId.GetBackToGameNotification), 1.0);
    }

    [Fact]
    public void Scheduling_the_kings_gift_again_replaces_all_three_and_the_third_keeps_its_day()
    {
        PushNotifications.ScheduleNotifications(100);
        // The second call moves the first gift to 25 hours and the second to an hour after it, 26.
        // The third stays at 86400 seconds, one day, and so falls due before the other two.
        PushNotifications.ScheduleNotifications(25 * 3600);

        Assert.Equal(3, PushNotifications.Pending.Count);
        Assert.Equal(25 * 3600, DueIn(PushNotificationId.FirstKingsRewardNotification), 1.0);
        Assert.Equal(26 * 3600, DueIn(PushNotificationId.SecondKingsRewardNotification), 1.0);
        Assert.Equal(86400, DueIn(PushNotificationId.ThirdKingsRewardNotification), 1.0);
        // Two calls times three ids: each registration cancels its id first, even in the first
        // call when nothing is pending yet.
        Assert.Equal(6, _native.Methods.Count(static m => m == "Android_CancelNotification"));
    }

    [Fact]
    public void A_negative_interval_takes_the_spawn_interval_of_the_gifts_come_so_far()
    {
        GameSettings.KingChestsAmount.Value = 3;

        // A negative interval is a request to work the interval out from the stored gift count,
        // here 3, not a due time in the past.
        PushNotifications.ScheduleNotifications(-1);

        Assert.Equal(GameSettings.GetKingsChestSpawnInterval(3).TotalSeconds, DueIn(PushNotificationId.FirstKingsRewardNotification), 1.0);
    }

    [Fact]
    public void An_unlocking_epic_chest_in_the_last_slot_schedules_its_own_id_and_other_states_schedule_nothing()
    {
        // Index 3 is the last slot and must map to LockedChest3Unlocked.
        var slot = GameData.LockedChests.Data[3];
        slot.ChestType = LockedChestRarity.Epic;
        // The unlock time is set on UtcNow while due times are read against DeviceNow, so what has
        // to carry over is the 600 seconds remaining.
        slot.ChestUnlockDateTime = UnbiasedTime.UtcNow.AddSeconds(600);

        slot.State.Value = GameData.LockedChests.SlotData.SlotState.Occupied;
        PushNotifications.TryScheduleLockedChestNotification(slot);
        Assert.Empty(PushNotifications.Pending);
        Assert.Contains("Unexpected chest slot state: 'Occupied'. Push won't be created.", _game.Errors);

        slot.State.Value = GameData.LockedChests.SlotData.SlotState.UnlockInProgress;
        PushNotifications.TryScheduleLockedChestNotification(slot);
        Assert.Equal(LocalizationText.GetText("Epic has been unlocked!"), PushNotifications.Pending[PushNotificationId.LockedChest3Unlocked].Text);
        Assert.Equal(600, DueIn(PushNotificationId.LockedChest3Unlocked), 1.0);

        PushNotifications.CancelLockedChestNotification(slot);
        Assert.Empty(PushNotifications.Pending);
    }

    [Fact]
    public void A_quest_slot_still_holding_a_quest_gets_no_notification()
    {
        var quest = GameData.Quests.Data[1];
        // An id in the slot marks a quest as still held, and the service then logs an error and
        // registers nothing.
        quest.Id = 7;

        PushNotifications.TryScheduleQuestNotification(quest);

        Assert.Empty(PushNotifications.Pending);
        Assert.Contains("Prevented creation of a push for quest in progress!", _game.Errors);
    }

    [Theory]
    [InlineData(3599, false)]
    [InlineData(3601, true)]
    public void A_resume_after_more_than_an_hour_brings_the_come_back_reminder_back(int pausedSeconds, bool registered)
    {
        var service = PushNotifications.Instance;
        _game.Runtime.Pause(true);
        // Set between pause and resume, so the resume sees exactly the length under test. No frame
        // is stepped in this test, because the first frame posts the same reminder and would spoil
        // the 3599 case.
        service.PauseTimer = UnbiasedTime.DeviceNow.AddSeconds(-pausedSeconds);

        _game.Runtime.Pause(false);

        Assert.Equal(registered, PushNotifications.Pending.ContainsKey(PushNotificationId.GetBackToGameNotification));
    }

    [Fact]
    public void Without_permission_the_reminder_shows_once_a_day_and_yes_registers_and_stops_asking()
    {
        var notifier = new DisabledNotifier();
        // Replaced before the first registration, so the service works with the disabled notifier
        // from the start.
        PushNotifications.NotifierFactory = () => notifier;
        var window = WindowsManager.CommonRemindWindow;
        var yes = new SceneObject("yes").AddComponent<ButtonComponent>();
        // The field is private, hence reflection; renaming it makes the lookup return null and
        // this line throw.
        typeof(CommonRemindWindow).GetField("_reminderYes", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(window, yes);

        Assert.True(PushNotifications.CheckNextDayCommonRemind);
        PushNotifications.TryRegisterNotification(PushNotificationId.NewQuest0Available, PushNotifications.NewQuestKey, 310);
        Assert.True(window.IsVisible);
        window.Hide(true, null);
        PushNotifications.TryRegisterNotification(PushNotificationId.NewQuest0Available, PushNotifications.NewQuestKey, 310);
        Assert.False(window.IsVisible);

        // Moving the stamp back 25 hours makes the daily reminder due again without waiting.
        GameData.CommonRemind.NextDayCommonRemind = UnbiasedTime.UtcNow.AddHours(-25);
        PushNotifications.TryRegisterNotification(PushNotificationId.LockedChest1Unlocked, "Rare has been unlocked!", 90);
        Assert.True(window.IsVisible);
        yes.Show();
        yes.PerformClick();

        // Yes registers the request that opened the window this time; the two earlier quest
        // requests are not registered afterwards.
        Assert.Equal([PushNotificationId.LockedChest1Unlocked], notifier.Registered);
        Assert.True(GameSettings.DontAskForNotification);
        // The stamp is moved back once more, so that only the stored "don't ask" choice can keep
        // the window closed.
        GameData.CommonRemind.NextDayCommonRemind = UnbiasedTime.UtcNow.AddHours(-25);
        window.Hide(true, null);
        PushNotifications.TryRegisterNotification(PushNotificationId.NewQuest2Available, PushNotifications.NewQuestKey, 90);
        Assert.False(window.IsVisible);
    }

    /// <summary>
    /// Exactly 3600 seconds still reads as 60 minutes 0 seconds, since the switch to hours comes
    /// only above an hour. Hours are not wrapped into days: 25 hours and 60 seconds give 25 and 1.
    /// </summary>
    public static TheoryData<int, string> Durations => new()
    {
        { 90 * 60, "1 {h} 30 {m}" },
        { 5 * 60 + 10, "5 {m} 10 {s}" },
        { 60 * 60, "60 {m} 0 {s}" },
        { 25 * 3600 + 60, "25 {h} 1 {m}" },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void The_reminder_shows_hours_and_minutes_only_past_an_hour(int seconds, string expected)
    {
        var text = expected.Replace("{h}", LocalizationText.GetText("h.")).Replace("{m}", LocalizationText.GetText("m.")).Replace("{s}", LocalizationText.GetText("s."));

        Assert.Equal(text, CommonRemindWindow.FormatDuration(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void The_reminder_for_another_id_is_an_error()
    {
        WindowsManager.CommonRemindWindow.SetData(PushNotificationId.EnergyRestoredCompletely, TimeSpan.FromMinutes(3), null);

        Assert.Contains("Unexpected RemindWindow usage: EnergyRestoredCompletely", _game.Errors);
    }

    /// <summary>
    /// Stays disabled even after a yes, so later requests still meet the permission check;
    /// Registered keeps the ids in order of arrival.
    /// </summary>
    private sealed class DisabledNotifier : IPushNotifier
    {
        public List<PushNotificationId> Registered { get; } = [];

        public bool AreNotificationsEnabled => false;

        public void Initialize()
        {
        }

        public void AskForPermissions()
        {
        }

        public void RegisterNotification(PushNotificationId id, string bodyText, DateTime fireDateTime, long repeatPeriod) => Registered.Add(id);

        public void CancelNotification(PushNotificationId id)
        {
        }
    }
}
