using Korvane.Engine;
using Korvane.PushNotificationsSystem;
using Korvane.UI;
using Korvane.UI.Windows;

/// <summary>
/// The local notifications the game schedules to bring the player back. Texts are localisation keys,
/// translated when scheduled; fire times are offsets from the device's local clock. The notifications
/// asked for and not cancelled are kept in <see cref="Pending"/>, so a run can show what it scheduled.
/// </summary>
public sealed class PushNotifications : SceneSingleton<PushNotifications>
{
    public const string GetBackToGameKey = "Your Princess needs you, get back to the game!";
    public const string ChestUnlockedSuffix = " has been unlocked!";
    public const string NewQuestKey = "You have received a new quest!";
    public const string AdventuresPortalKey = "Adventures portal is activated!";

    private static readonly string[] KingsRewardKeys =
    [
        "King has sent you a reward for your bravery",
        "Don't forget to collect your reward!",
        "King's reward still waiting for you",
    ];

    /// <summary>A pause at least this long brings the come-back reminder back.</summary>
    private const double ResumeReminderSeconds = 3600;

    private static readonly Dictionary<PushNotificationId, (string Text, DateTime Due, long RepeatPeriod)> _pending = [];

    [Data] private int _getBackToGameNotificationDelay = 86400;
    [Data] private long _getBackToGameNotificationRepeatPeriod;

    private IPushNotifier? _pushNotifier;
    // The earliest date until the first pause, so a resume without one registers.
    internal DateTime PauseTimer { get; set; } = DateTime.MinValue;

    public static IReadOnlyDictionary<PushNotificationId, (string Text, DateTime Due, long RepeatPeriod)> Pending => _pending;

    public static bool AreNotificationsEnabled => Instance.Notifier.AreNotificationsEnabled;

    /// <summary>
    /// True once a day has passed since the reminder window was last shown. A full day counts, so the
    /// stored default (a day before now) lets a fresh install be asked.
    /// </summary>
    public static bool CheckNextDayCommonRemind
    {
        get
        {
            // Read before the clock: the default is made from a clock reading of its own.
            var lastShown = GameData.CommonRemind.NextDayCommonRemind;
            return UnbiasedTime.UtcNow - lastShown >= TimeSpan.FromHours(24);
        }
    }

    /// <summary>Tests put a scripted notifier in place before the service is first used.</summary>
    internal static Func<IPushNotifier>? NotifierFactory { get; set; }

    private IPushNotifier Notifier => _pushNotifier ??= CreateNotifier();

    protected override void OnCreated()
    {
        base.OnCreated();
        if (ReferenceEquals(Instance, this))
            _ = Notifier;
    }

    protected override void OnFirstFrame() => RegisterGetBackToGame();

    protected override void OnAppPaused(bool paused)
    {
        if (paused)
        {
            PauseTimer = UnbiasedTime.DeviceNow;
            return;
        }
        if ((UnbiasedTime.DeviceNow - PauseTimer).TotalSeconds > ResumeReminderSeconds)
            RegisterGetBackToGame();
    }

    private void RegisterGetBackToGame() =>
        RegisterNotification(PushNotificationId.GetBackToGameNotification, GetBackToGameKey, _getBackToGameNotificationDelay, _getBackToGameNotificationRepeatPeriod);

    private static IPushNotifier CreateNotifier()
    {
        var notifier = NotifierFactory?.Invoke() ?? AndroidLocalPushNotifier.Create();
        notifier.Initialize();
        return notifier;
    }

    public static void RegisterNotification(PushNotificationId id, string bodyText, int secondsOffset, long repeatPeriod)
    {
        var text = LocalizationText.GetText(bodyText);
        // The device fires it by its own clock.
        var due = UnbiasedTime.DeviceNow.AddSeconds(secondsOffset);
        Instance.Notifier.RegisterNotification(id, text, due, repeatPeriod);
        _pending[id] = (text, due, repeatPeriod);
        Log.Info($"Notification {id} due in {secondsOffset} s");
    }

    /// <summary>Registers when notifications are allowed; otherwise offers the reminder window, at most once a day.</summary>
    public static void TryRegisterNotification(PushNotificationId id, string bodyText, int secondsOffset)
    {
        if (AreNotificationsEnabled)
        {
            RegisterNotification(id, bodyText, secondsOffset, 0);
            return;
        }
        if (GameSettings.DontAskForNotification || !CheckNextDayCommonRemind)
            return;
        var window = WindowsManager.CommonRemindWindow;
        window.SetData(id, TimeSpan.FromSeconds(secondsOffset), () => RegisterNotification(id, bodyText, secondsOffset, 0));
        window.Show();
        GameData.CommonRemind.NextDayCommonRemind = UnbiasedTime.UtcNow;
    }

    public static void CancelNotification(PushNotificationId id)
    {
        Instance.Notifier.CancelNotification(id);
        _pending.Remove(id);
    }

    public static void AskForPermissions() => Instance.Notifier.AskForPermissions();

    /// <summary>The three king's-gift notifications; a negative interval means the one for the gifts come so far.</summary>
    public static void ScheduleNotifications(float initialInterval)
    {
        if (!AreNotificationsEnabled)
            return;
        if (initialInterval < 0)
            initialInterval = (float)GameSettings.GetKingsChestSpawnInterval(GameSettings.KingChestsAmount.Value).TotalSeconds;
        var seconds = (int)initialInterval;
        RegisterNotification(PushNotificationId.FirstKingsRewardNotification, KingsRewardKeys[0], seconds, 0);
        RegisterNotification(PushNotificationId.SecondKingsRewardNotification, KingsRewardKeys[1], seconds + 3600, 0);
        RegisterNotification(PushNotificationId.ThirdKingsRewardNotification, KingsRewardKeys[2], 86400, 0);
    }

    public static void TryScheduleLockedChestNotification(GameData.LockedChests.SlotData slot)
    {
        var state = slot.State.Value;
        if (state != GameData.LockedChests.SlotData.SlotState.UnlockInProgress)
        {
            Log.Error($"Unexpected chest slot state: '{state}'. Push won't be created.");
            return;
        }
        TryRegisterNotification(LockedChestId(slot.Index), slot.ChestType + ChestUnlockedSuffix, SecondsUntil(slot.ChestUnlockDateTime));
    }

    public static void CancelLockedChestNotification(GameData.LockedChests.SlotData slot) => CancelNotification(LockedChestId(slot.Index));

    public static void TryScheduleQuestNotification(GameData.Quests.DataElement quest)
    {
        if (quest.Id != -1)
        {
            Log.Error("Prevented creation of a push for quest in progress!");
            return;
        }
        TryRegisterNotification(QuestId(quest.Index), NewQuestKey, SecondsUntil(quest.NextQuestDateTime));
    }

    public static void CancelQuestNotification(int questIndex) => CancelNotification(QuestId(questIndex));

    private static PushNotificationId LockedChestId(int slotIndex) => PushNotificationId.LockedChest0Unlocked + slotIndex;

    private static PushNotificationId QuestId(int questIndex) => PushNotificationId.NewQuest0Available + questIndex;

    private static int SecondsUntil(DateTime time) => (int)Math.Round((time - UnbiasedTime.UtcNow).TotalSeconds);

    internal static void ResetState()
    {
        _pending.Clear();
        NotifierFactory = null;
    }
}
