/// <summary>Ids of the local notifications.</summary>
public enum PushNotificationId
{
    EnergyRestoredCompletely = 30,
    AdventuresPortalAvailable = 31,
}
