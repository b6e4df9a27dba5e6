using System.Globalization;
using Korvane.Engine;
using Plindor.Scripts.Native;

namespace Korvane.PushNotificationsSystem;

/// <summary>
/// Local notifications through the native part, all on one channel. Notifications are always allowed
/// there, and every one fires once: the repeat period is not passed on.
/// </summary>
public sealed class AndroidLocalPushNotifier(NativeClass native) : IPushNotifier
{
    public const string ChannelIdDefault = "KorvaneDefaultChannelId";
    public const string Title = "Korvane";

    public bool AreNotificationsEnabled => true;

    public void Initialize() =>
        native.CallStatic("Android_CreateNotificationChannel", ChannelIdDefault, "Default", "Korvane Default Channel", "default", "true", "true");

    public void AskForPermissions()
    {
    }

    public void RegisterNotification(PushNotificationId id, string bodyText, DateTime fireDateTime, long repeatPeriod)
    {
        CancelNotification(id);
        native.CallStatic("Android_SendNotification", ChannelIdDefault, Title, bodyText,
            fireDateTime.ToString("O", CultureInfo.InvariantCulture), Id(id));
    }

    public void CancelNotification(PushNotificationId id) => native.CallStatic("Android_CancelNotification", Id(id));

    private static string Id(PushNotificationId id) => ((int)id).ToString(CultureInfo.InvariantCulture);

    /// <summary>The notifier on the native entry class.</summary>
    public static AndroidLocalPushNotifier Create() => new(NativeBridgeCalls.SendAndroidSDKFactory);
}
