namespace Korvane.PushNotificationsSystem;

/// <summary>Ids of the local notifications; scheduling an id again replaces the pending one. Id 3 is unused.</summary>
public enum PushNotificationId
{
    FirstKingsRewardNotification = 0,
    SecondKingsRewardNotification = 1,
    ThirdKingsRewardNotification = 2,
    GetBackToGameNotification = 4,
    LockedChest0Unlocked = 5,
    LockedChest1Unlocked = 6,
    LockedChest2Unlocked = 7,
    LockedChest3Unlocked = 8,
    NewQuest0Available = 20,
    NewQuest1Available = 21,
    NewQuest2Available = 22,
    EnergyRestoredCompletely = 30,
    AdventuresPortalAvailable = 31,
    DummyPushNotificationId = 32,
}
