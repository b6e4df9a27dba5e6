/*
 * Plays the daily gift page in a hosted main scene, with the track held in GameData as the index
 * of the next gift and the time it falls due. Tests set both through Due, open the page, press its
 * buttons and read the index, the time and the balances back. Due must come before the page is
 * opened, and Pay before a balance is read, since collected resources go through the reward
 * effect. The clock, its time server and the gift table are static, so tests that redirect or
 * replace them restore the host, port and table row in a finally block.
 */
using Korvane.Game.Tests.UI;
using Korvane.UI;

namespace Korvane.Game.Tests.Meta;

/// <summary>The daily gifts over days: one gift at a time a gift period after the last was taken, the page kept until it is taken, the track's end.</summary>
public sealed class DailyRewardsTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 8);

    public void Dispose() => _main.Dispose();

    private static DailyRewardsScreen Page => (DailyRewardsScreen)ScreensManager.FindScreen(ScreenName.DailyRewards)!;

    /// <summary>
    /// Writes the track's position directly. The default of one second ago makes the gift due
    /// already, without waiting for a frame or the clock.
    /// </summary>
    private void Due(int index, double secondsAgo = 1)
    {
        GameData.DailyReward.NextRewardIndex = index;
        GameData.DailyReward.NextRewardTime = UnbiasedTime.UtcNow.AddSeconds(-secondsAgo);
    }

    private void Open()
    {
        ScreensManager.OpenScreen(ScreenName.DailyRewards, false);
        _main.Step(30);
    }

    /// <summary>
    /// Applies collected rewards at once, without playing their effect to its end.
    /// </summary>
    private static void Pay() => ResourceRewardEffect.Instance.ApplyAll();

    /// <summary>
    /// Coins, crowns and stars are named; any other type reads the trophies, so a further resource
    /// needs its own arm.
    /// </summary>
    private static int Balance(ResourceType type) => (int)(type switch
    {
        ResourceType.Coins => GameData.Resources.Coins,
        ResourceType.Crowns => GameData.Resources.Crowns,
        ResourceType.Stars => GameData.Resources.Stars,
        _ => GameData.Resources.Trophies,
    }).Value;

    [Fact]
    public void The_track_starts_after_the_kings_chests_and_the_start_page_opens_the_due_gift_by_itself()
    {
        // Exactly the required number of chests, the lowest amount at which the track may start.
        GameSettings.KingChestsAmount.Value = GameSettings.DailyRewardKingsChestsCount;
        // Leaves for another page first, so that the start page is newly opened below and gets to
        // check for a gift.
        ScreensManager.OpenScreen(ScreenName.Shop, true);

        ScreensManager.OpenScreen(ScreenName.Start, true);
        _main.Step(30);

        Assert.Equal(0, GameData.DailyReward.NextRewardIndex);
        Assert.Equal(ScreenName.DailyRewards, ScreensManager.CurrentScreen!.ScreenName);
        Assert.True(DailyRewardsScreen.WasDisplayed);
    }

    [Fact]
    public void Days_are_taken_one_a_period_apart_even_after_missed_days()
    {
        var day = GameSettings.DailyRewardItemsData[0];
        // Three days missed: still only the first gift waits.
        Due(0, TimeSpan.FromDays(3).TotalSeconds);
        Open();
        Assert.True(Page.CollectButton!.SceneObject.ActiveSelf);
        Assert.True(Page.Items[0].IsDue);
        var before = Balance(day.ResourceType);

        Page.CollectButton.PerformClick();
        Pay();

        Assert.Equal(before + day.ResourceAmount, Balance(day.ResourceType));
        Assert.Equal(1, GameData.DailyReward.NextRewardIndex);
        // The next gift is timed from the moment of taking, give or take two seconds. Counted from
        // the old due time, the difference would be about minus three days and the missed gifts
        // would come one after another.
        Assert.InRange((GameData.DailyReward.NextRewardTime - UnbiasedTime.UtcNow - GameSettings.DailyRewardGiftPeriod).TotalSeconds, -2, 0);
        Assert.True(Page.Items[0].IsCollected);
        Assert.False(Page.Items[1].IsDue);

        // Not due yet: the button is gone and a second press gives nothing.
        _main.Step();
        Assert.False(Page.CollectButton.SceneObject.ActiveSelf);
        Page.CollectButton.PerformClick();
        Assert.Equal(1, GameData.DailyReward.NextRewardIndex);
    }

    [Fact]
    public void The_close_button_waits_for_the_gift_to_be_taken()
    {
        Due(2);
        Open();

        Page.AdditionalCloseButton!.PerformClick();
        _main.Step(30);
        Assert.Equal(ScreenName.DailyRewards, ScreensManager.CurrentScreen!.ScreenName);

        Page.CollectButton!.PerformClick();
        // No frame runs between the two presses: taking the gift frees the close button at once.
        Page.AdditionalCloseButton.PerformClick();
        _main.Step(30);
        Assert.NotEqual(ScreenName.DailyRewards, ScreensManager.CurrentScreen!.ScreenName);
    }

    [Fact]
    public void The_back_key_leaves_the_page_while_a_gift_waits_and_the_gift_stays_due()
    {
        Due(2);
        // Arrives by way of the shop, so the start page opens the gift page itself and is the page
        // that the back key returns to.
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        ScreensManager.OpenScreen(ScreenName.Start, true);
        _main.Step(30);
        Assert.Equal(ScreenName.DailyRewards, ScreensManager.CurrentScreen!.ScreenName);

        UiFixture.Back(_main.Game);
        _main.Step(30);

        Assert.Equal(ScreenName.Start, ScreensManager.CurrentScreen!.ScreenName);
        // One key press may only leave the gift page; it must not also reach the start page and
        // ask to quit. The start page must not bring the gift page up again either, though the
        // gift is still due.
        Assert.False(WindowsManager.QuitDialog.IsVisible);
        Assert.Equal(2, GameData.DailyReward.NextRewardIndex);
        Assert.True(GameData.DailyReward.NextRewardTime < UnbiasedTime.UtcNow);
    }

    [Fact]
    public void A_clock_turned_back_or_a_device_clock_turned_forward_makes_no_gift_due_early()
    {
        Due(0);
        Open();
        Page.CollectButton!.PerformClick();
        Pay();
        _main.Step(30);

        // The trusted clock a day back: the next gift is only further away.
        UnbiasedTime.TestShift = TimeSpan.FromDays(-1);
        _main.Step(30);
        Assert.False(Page.CollectButton.SceneObject.ActiveSelf);
        Page.CollectButton.PerformClick();
        Assert.Equal(1, GameData.DailyReward.NextRewardIndex);

        // The phone's clock two days ahead: the time server puts the game's clock right when the game comes back.
        UnbiasedTime.TestShift = TimeSpan.Zero;
        // A time server on this machine that answers with the real time, so the test needs no
        // network.
        using var responder = new Foundation.SntpResponder(_ => Foundation.SntpResponder.Answer(DateTime.UtcNow));
        try
        {
            UnbiasedTime.NetworkTimeHost = "127.0.0.1";
            UnbiasedTime.Port = responder.Port;
            // Set before the session starts, so that the query already meets the wrong device
            // clock and has two days to correct.
            UnbiasedTime.DeviceTestShift = TimeSpan.FromDays(2);
            UnbiasedTime.Instance.SessionStart();
            // Waits for the answer; otherwise the checks below could run before the clock has been
            // put right.
            UnbiasedTime.Instance.WaitForQueries();
            _main.Step(30);

            Assert.False(Page.CollectButton.SceneObject.ActiveSelf);
            Assert.True(GameData.DailyReward.NextRewardTime > UnbiasedTime.UtcNow);
        }
        finally
        {
            // The clock's settings are static, so they go back even when an assertion fails.
            UnbiasedTime.NetworkTimeHost = "";
            UnbiasedTime.Port = 123;
        }
    }

    [Fact]
    public void Taking_the_last_day_ends_the_track_and_closes_the_page()
    {
        var last = GameSettings.DailyRewardItemsData.Length - 1;
        Due(last);
        Open();

        Page.CollectButton!.PerformClick();
        _main.Step(30);

        // The index ends one past the last gift, equal to the table's length, which marks the
        // track as finished. The page then closes without a press on the close button.
        Assert.Equal(last + 1, GameData.DailyReward.NextRewardIndex);
        Assert.NotEqual(ScreenName.DailyRewards, ScreensManager.CurrentScreen!.ScreenName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hero_day_grants_the_hero_or_keeps_an_owned_one_at_its_level_and_pays_the_resource(bool owned)
    {
        // A gift built by hand with both a hero and 30 crowns, so that one row can show which of
        // the two is given.
        var day = new DailyRewardItemData();
        var hero = GameSettings.CharactersList.Find(static c => c.Id == "santa_armor")!;
        UiFixture.SetData(day, "_character", hero);
        UiFixture.SetData(day, "_resourceType", ResourceType.Crowns);
        UiFixture.SetData(day, "_resourceAmount", 30);
        var days = GameSettings.DailyRewardItemsData;
        var first = days[0];
        // Replaces the first row of the shared table, which matches the index 0 given to Due
        // below. It must happen before the page opens and reads it.
        days[0] = day;
        try
        {
            if (owned)
            {
                GameData.Characters.Unlock(hero.Id);
                GameData.Characters.SetCharacterLevel(hero.Id, 4);
            }
            var crowns = (int)GameData.Resources.Crowns.Value;
            Due(0);
            Open();

            Page.CollectButton!.PerformClick();
            Pay();

            Assert.True(GameData.Characters.IsCollected(hero.Id));
            Assert.Equal(owned ? 4 : hero.InitialLevel, GameData.Characters.GetCharacterLevel(hero.Id));
            // The crowns stand in for a hero that is already owned: its level stays at 4 and 30
            // are paid. A new hero comes at its initial level and the balance does not move.
            Assert.Equal(owned ? crowns + 30 : crowns, (int)GameData.Resources.Crowns.Value);
        }
        finally
        {
            days[0] = first;
        }
    }
}
