/*
 * Opens the king's chest window with a chosen number of earlier chests and checks the coins paid,
 * the video offer, the next chest's time and the reminder question. KingChestsAmount is the main
 * input: Show treats it as the chests opened so far and adds one. Coins are compared only after
 * Close, which closes the window and steps until outstanding rewards are paid. Reminder tests read
 * the window's Animator parameters, which tell which block it is showing.
 */
using Korvane.Game.Tests.UI;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.Meta;

/// <summary>The king's chest: fixed coins for the first two, a video for the same again from the second on, the next chest scheduled, the reminder question.</summary>
public sealed class KingsChestTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 8);

    public void Dispose() => _main.Dispose();

    private static KingsChestWindow Window => WindowsManager.KingsChestWindow;

    private static int Coins => (int)GameData.Resources.Coins.Value;

    private static Korvane.Engine.Animator Animator => Window.GetComponent<Korvane.Engine.Animator>()!;

    /// <summary>
    /// Coins still on their way are paid as the window closes, so the 20 steps have to pass before
    /// a balance is compared.
    /// </summary>
    private void Close()
    {
        Window.OnCloseClick(null);
        _main.Step(20);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_first_two_chests_pay_the_start_coins_and_only_the_second_offers_the_video(int chestsBefore, bool video)
    {
        _main.Native.Answers["Android_RewardVideoIsAvailable"] = true;
        GameSettings.KingChestsAmount.Value = chestsBefore;
        // Read before Show, because coins may begin to arrive as soon as the window is up.
        var before = Coins;

        Window.Show();
        _main.Step();

        Assert.Equal(video, Window.WatchAdButton!.SceneObject.ActiveSelf);
        // The chest counts as opened when it is shown, not when its coins are paid: with 0 before,
        // the counter already reads 1 here.
        Assert.Equal(chestsBefore + 1, GameSettings.KingChestsAmount.Value);
        Assert.True(GameData.NextGiftTime.Value > UnbiasedTime.UtcNow.AddMinutes(1));
        Close();
        Assert.Equal(before + GameSettings.KingsChestStartCoinsReward, Coins);
    }

    [Fact]
    public void From_the_third_chest_the_coins_are_drawn_and_the_video_flies_them_again()
    {
        _main.Native.Answers["Android_RewardVideoIsAvailable"] = true;
        // Two chests already opened make this the third, the first whose amount is drawn.
        GameSettings.KingChestsAmount.Value = 2;
        var before = Coins;

        Window.Show();
        // The amount is settled during Show, so it can be read with no step and used for the
        // expected total.
        var drawn = Window.Rewards[0].ResourceAmount;
        Window.WatchAdButton!.OnAdFinished!();
        Close();

        Assert.InRange(drawn, 150, 300);
        // The draw moves in steps of 25 from 150 to 300. A draw of 175 repeated by the video has
        // to add 350 in all.
        Assert.Equal(0, drawn % 25);
        Assert.Equal(before + 2 * drawn, Coins);
    }

    [Fact]
    public void Arrived_coins_count_up_on_the_label_twice_over_after_the_video()
    {
        GameSettings.KingChestsAmount.Value = 1;
        Window.Show();
        var label = Window.RewardLabels[0];
        // Waits for the whole first payment to arrive on the label before the video is finished,
        // so the second wait measures only the repeat. RunUntil gives up at its limit of 600, and
        // the assertion then fails.
        Assert.True(_main.Game.Host.RunUntil(() => label.Value == GameSettings.KingsChestStartCoinsReward, 600));

        Window.WatchAdButton!.OnAdFinished!();

        Assert.True(_main.Game.Host.RunUntil(() => label.Value == 2 * GameSettings.KingsChestStartCoinsReward, 600));
    }

    [Fact]
    public void The_countdown_shows_the_next_chest_at_once()
    {
        // Show raises the count from 3 to 4, which is why the interval expected below is the one
        // for 4.
        GameSettings.KingChestsAmount.Value = 3;
        Window.Show();

        var countdown = Window.GetComponentInChildren<Korvane.UI.Components.TimeoutLabel>()!;
        Assert.Equal(GameData.NextGiftTime.Value, countdown.TargetDatetime);
        // The countdown has already been running for a moment, so up to two seconds less than the
        // full interval is accepted, but never more than it.
        Assert.InRange(countdown.RemainingTime, GameSettings.GetKingsChestSpawnInterval(4) - TimeSpan.FromSeconds(2), GameSettings.GetKingsChestSpawnInterval(4));
    }

    /// <summary>
    /// The notifier is swapped through reflection on the private field _pushNotifier. Renaming that
    /// field still compiles and fails only here, when GetField returns null.
    /// </summary>
    [Fact]
    public void Answering_no_asks_again_only_a_day_later()
    {
        // A phone whose notifications are off: the king asks to remind.
        typeof(PushNotifications).GetField("_pushNotifier", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(PushNotifications.Instance, new NotificationsOff());
        GameSettings.KingChestsAmount.Value = 1;
        // The reminder must be due before the window opens, otherwise the missing block at the end
        // would prove nothing about the answer.
        Assert.True(PushNotifications.CheckNextDayCommonRemind);
        Window.Show();
        _main.Step();
        Assert.True(Animator.GetBool(KingsChestWindow.ShowReminderBlockParameter));

        Window.ReminderNo!.PerformClick();

        Assert.True(Animator.GetBool(KingsChestWindow.IsReminderProcessedParameter));
        Assert.False(PushNotifications.CheckNextDayCommonRemind);
        Close();
        // Opens the window again in the same session: the answer is remembered, so the reminder
        // block stays away.
        Window.Show();
        Assert.False(Animator.GetBool(KingsChestWindow.ShowReminderBlockParameter));
    }

    [Fact]
    public void The_reminder_alone_gives_and_schedules_nothing()
    {
        GameSettings.KingChestsAmount.Value = 3;
        // Together with the coins and the count this is the full trace a chest leaves, so all
        // three unchanged after closing means no chest was opened.
        var next = GameData.NextGiftTime.Value;
        var before = Coins;

        Window.ShowOnlyReminderBlock();
        _main.Step(60);
        Close();

        Assert.Equal(before, Coins);
        Assert.Equal(3, GameSettings.KingChestsAmount.Value);
        Assert.Equal(next, GameData.NextGiftTime.Value);
    }

    /// <summary>
    /// Only AreNotificationsEnabled matters to the test; the remaining methods do nothing, so no
    /// notification is ever registered.
    /// </summary>
    private sealed class NotificationsOff : Korvane.PushNotificationsSystem.IPushNotifier
    {
        public bool AreNotificationsEnabled => false;

        public void Initialize()
        {
        }

        public void AskForPermissions()
        {
        }

        public void RegisterNotification(Korvane.PushNotificationsSystem.PushNotificationId id, string bodyText, DateTime fireDateTime, long repeatPeriod)
        {
        }

        public void CancelNotification(Korvane.PushNotificationsSystem.PushNotificationId id)
        {
        }
    }
}
