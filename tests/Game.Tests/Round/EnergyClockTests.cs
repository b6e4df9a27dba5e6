/*
 * Checks how energy comes back over time and how the notification for full energy follows it.
 * Tests set the energy and the next restore time in GameData, trigger an update or change the
 * value, and compare the remaining seconds with a tolerance of one second, since real time passes
 * meanwhile. The last test does the same for the king's gifts, whose interval depends on how many
 * were scheduled.
 */
using Korvane.PushNotificationsSystem;

namespace Korvane.Game.Tests.Round;

/// <summary>The energy restore clock (authored period 20 minutes, maximum 5) and the king's gift clock.</summary>
public sealed class EnergyClockTests
{
    private const double Period = 1200;

    /// <summary>
    /// A stopped clock (null) counts as DateTime.MinValue, which gives a huge negative number and
    /// so fails a comparison instead of throwing.
    /// </summary>
    private static double SecondsUntil(DateTime? time) => ((time ?? DateTime.MinValue) - UnbiasedTime.UtcNow).TotalSeconds;

    /// <summary>
    /// Throws when the notification is not pending, so a missing one fails the test as well.
    /// </summary>
    private static double NotificationDueIn(PushNotificationId id = PushNotificationId.EnergyRestoredCompletely) =>
        (PushNotifications.Pending[id].Due - UnbiasedTime.Now).TotalSeconds;

    /// <summary>
    /// Energy goes first because changing it can start the clock by itself; the time set afterwards
    /// then stands. A negative argument makes the restore overdue.
    /// </summary>
    private static RoundHost WithEnergy(int energy, double restoreInSeconds)
    {
        var round = new RoundHost();
        GameData.Resources.Energy.Value = energy;
        GameData.Resources.NextEnergyRestoreTime = UnbiasedTime.UtcNow.AddSeconds(restoreInSeconds);
        return round;
    }

    [Fact]
    public void An_overdue_restore_adds_one_point_and_sets_the_clock_for_the_rest_of_the_period()
    {
        // At 100 s overdue, energy goes from 2 to 3 and the next point is 1200 - 100 = 1100 s
        // away. The fifth point takes one more period, so the notification is due in 2300 s.
        using var round = WithEnergy(2, -100);

        GameController.UpdateEnergy();

        Assert.Equal(3, (int)GameData.Resources.Energy.Value);
        Assert.Equal(Period - 100, SecondsUntil(GameData.Resources.NextEnergyRestoreTime), 1.0);
        Assert.Equal(Period - 100 + Period, NotificationDueIn(), 1.0);
        Assert.Equal(LocalizationText.GetText("EnergyRestoredNotification"), PushNotifications.Pending[PushNotificationId.EnergyRestoredCompletely].Text);
    }

    [Fact]
    public void Periods_overdue_are_credited_once()
    {
        // Two and a half periods late is worth three points, the one that was due and two whole
        // periods after it: 1 + 3 = 4. Half a period, 600 s, remains, and as only one point is
        // missing the notification is due then too.
        using var round = WithEnergy(1, -2.5 * Period);

        // The repeated update and the game over must not credit the same periods again.
        GameController.UpdateEnergy();
        GameController.UpdateEnergy();
        round.Controller.OnGameOver();

        Assert.Equal(4, (int)GameData.Resources.Energy.Value);
        Assert.Equal(0.5 * Period, SecondsUntil(GameData.Resources.NextEnergyRestoreTime), 1.0);
        Assert.Equal(0.5 * Period, NotificationDueIn(), 1.0);
    }

    [Fact]
    public void Spending_while_a_restore_is_pending_keeps_the_clock_and_moves_the_full_notification()
    {
        using var round = WithEnergy(4, 600);
        var next = GameData.Resources.NextEnergyRestoreTime;

        // Two points are now missing: one in 600 s and the other a period later, 1800 s in all.
        GameData.Resources.Energy.Value = 3;

        Assert.Equal(next, GameData.Resources.NextEnergyRestoreTime);
        Assert.Equal(600 + Period, NotificationDueIn(), 1.0);
    }

    [Fact]
    public void Spending_from_full_starts_a_period_and_filling_up_stops_the_clock()
    {
        using var round = new RoundHost();
        // Fills up first, so the drop to 4 is a spend from full, which starts a whole period.
        GameData.Resources.Energy.Value = 5;
        GameData.Resources.Energy.Value = 4;
        Assert.Equal(Period, SecondsUntil(GameData.Resources.NextEnergyRestoreTime), 1.0);
        Assert.Equal(Period, NotificationDueIn(), 1.0);

        GameData.Resources.Energy.Value = 5;

        Assert.Null(GameData.Resources.NextEnergyRestoreTime);
        Assert.False(PushNotifications.Pending.ContainsKey(PushNotificationId.EnergyRestoredCompletely));
    }

    [Fact]
    public void Each_kings_gift_sets_the_next_gift_time_and_notifications_start_from_the_second()
    {
        using var round = new RoundHost();
        GameSettings.KingChestsAmount.Value = 0;

        round.Controller.ScheduleGift();
        Assert.Equal(1, GameSettings.KingChestsAmount.Value);
        Assert.Equal(GameSettings.GetKingsChestSpawnInterval(1).TotalSeconds, SecondsUntil(GameData.NextGiftTime.Value), 1.0);
        Assert.False(PushNotifications.Pending.ContainsKey(PushNotificationId.FirstKingsRewardNotification));

        // The second gift uses the interval for a count of 2, and its notification falls due when
        // that interval ends.
        round.Controller.ScheduleGift();
        Assert.Equal(GameSettings.GetKingsChestSpawnInterval(2).TotalSeconds, NotificationDueIn(PushNotificationId.FirstKingsRewardNotification), 1.0);
    }
}
