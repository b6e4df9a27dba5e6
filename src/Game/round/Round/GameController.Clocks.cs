using Korvane.PushNotificationsSystem;
public sealed partial class GameController
{
    // The scene's notification text key, kept for the static clock operations.
    private static string _energyNotificationKey = "";

    /// <summary>
    /// Credits every restore period that has passed, once: the next restore time moves on by the
    /// periods credited, so it is always ahead of now afterwards.
    /// </summary>
    public static void UpdateEnergy()
    {
        if (GameData.Resources.NextEnergyRestoreTime is not { } next)
            return;
        var now = UnbiasedTime.UtcNow;
        var elapsed = (now - next).TotalSeconds;
        if (elapsed <= 0)
            return;
        var period = EnergyRestorePeriodSeconds;
        var periods = 1 + (int)(elapsed / period);
        var energy = GameData.Resources.Energy;
        var target = Math.Min((int)energy.Value + periods, GameSettings.MaxEnergyCount);
        GameData.Resources.NextEnergyRestoreTime = next.AddSeconds(periods * period);
        if (target != (int)energy.Value)
            energy.Value = target;
        ScheduleEnergyRestore();
    }

    public static void EnergyOnChanged(SecureInt32 value)
    {
        // A restore that fell due unnoticed is credited before the clock is set again.
        if (GameData.Resources.NextEnergyRestoreTime is { } next && next < UnbiasedTime.UtcNow)
            UpdateEnergy();
        else
            ScheduleEnergyRestore();
    }

    /// <summary>
    /// Below the maximum: keeps a pending restore time (or starts one a period from now) and sets the
    /// "energy full" notification for when the last missing point comes back. At the maximum: no clock.
    /// </summary>
    private static void ScheduleEnergyRestore()
    {
        var energy = (int)GameData.Resources.Energy.Value;
        var max = GameSettings.MaxEnergyCount;
        if (energy >= max)
        {
            GameData.Resources.NextEnergyRestoreTime = null;
            PushNotifications.CancelNotification(PushNotificationId.EnergyRestoredCompletely);
            return;
        }
        var now = UnbiasedTime.UtcNow;
        var period = EnergyRestorePeriodSeconds;
        double remaining;
        if (GameData.Resources.NextEnergyRestoreTime is { } next && next > now)
        {
            remaining = (next - now).TotalSeconds;
        }
        else
        {
            remaining = period;
            GameData.Resources.NextEnergyRestoreTime = now.AddSeconds(remaining);
        }
        PushNotifications.CancelNotification(PushNotificationId.EnergyRestoredCompletely);
                PushNotifications.RegisterNotification(PushNotificationId.EnergyRestoredCompletely, _energyNotificationKey,
            (int)Math.Round(remaining + period * (max - energy - 1)), 0);
    }

    private static double EnergyRestorePeriodSeconds => Math.Max(1.0, GameSettings.EnergyRestorePeriod.TotalSeconds);

    /// <summary>One more king's chest is due: the next gift time is set by how many have come.</summary>
    public void ScheduleGift()
    {
        GameSettings.KingChestsAmount.Value = GameSettings.KingChestsAmount.Value + 1;
        var interval = (float)GameSettings.GetKingsChestSpawnInterval(GameSettings.KingChestsAmount.Value).TotalSeconds;
        GameData.NextGiftTime.Value = UnbiasedTime.UtcNow.AddSeconds(interval);
        if (GameSettings.KingChestsAmount.Value > 1)
            PushNotifications.ScheduleNotifications(interval);
    }
}
