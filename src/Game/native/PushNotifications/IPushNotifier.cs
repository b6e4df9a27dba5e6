namespace Korvane.PushNotificationsSystem;

/// <summary>A device's local-notification service: one channel, notifications posted, replaced and cancelled by id.</summary>
public interface IPushNotifier
{
    bool AreNotificationsEnabled { get; }

    void Initialize();

    void AskForPermissions();

    void RegisterNotification(PushNotificationId id, string bodyText, DateTime fireDateTime, long repeatPeriod);

    void CancelNotification(PushNotificationId id);
}
