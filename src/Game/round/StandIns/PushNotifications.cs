using Korvane.Engine;

/// <summary>
/// Stand-in for the local notifications until the native bridge is built: it keeps the pending ones
/// (text and due time) so the game's scheduling can be seen.
/// </summary>
public static class PushNotifications
{
    private static readonly Dictionary<PushNotificationId, (string Text, DateTime Due, int RepeatPeriod)> _pending = [];

    public static IReadOnlyDictionary<PushNotificationId, (string Text, DateTime Due, int RepeatPeriod)> Pending => _pending;

    public static bool AreNotificationsEnabled => true;

    public static float? KingsRewardInterval { get; private set; }

    public static void RegisterNotification(PushNotificationId id, string bodyKey, int offsetSeconds, int repeatPeriod)
    {
        _pending[id] = (LocalizationText.GetText(bodyKey), UnbiasedTime.Now.AddSeconds(offsetSeconds), repeatPeriod);
        Log.Info($"Notification {id} due in {offsetSeconds} s");
    }

    public static void CancelNotification(PushNotificationId id) => _pending.Remove(id);

    public static void ScheduleNotifications(float initialInterval)
    {
        if (AreNotificationsEnabled)
            KingsRewardInterval = initialInterval;
    }

    internal static void ResetState()
    {
        _pending.Clear();
        KingsRewardInterval = null;
    }
}
