/*
 * Runs the shop's rewarded-video blocks on the main scene, with the ad callbacks and the clock
 * driven by the tests. A video is finished by calling the ad manager directly, and days pass by
 * moving UnbiasedTime.TestShift, so nothing waits for real time. The crowns ladder counts finished
 * videos of any tag, while the video packs react only to their own tag. Counts, collected marks
 * and times live in the static GameData, and the views are checked against it after a few stepped
 * frames.
 */
using Korvane.Game.Tests.UI;
using Korvane.Services.Ads;
using Korvane.UI;
using Korvane.UI.Screens;
using Korvane.UI.Screens.Shop;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.Meta;

/// <summary>The shop's daily video blocks: the crowns ladder over a day and across midnight, and the video packs with their allowance and lock.</summary>
public sealed class AdCrownsAndVideoPacksTests : IDisposable
{
    /// <summary>
    /// Building the host also starts the crowns' first day: the first test reads its target time
    /// and count with no setup of its own.
    /// </summary>
    private readonly MainSceneHost _main = new(sessions: 5);

    public void Dispose() => _main.Dispose();

    /// <summary>
    /// The finished callback carries only success or failure, so the tag has to come from the
    /// request made just before it. The two calls must stay in this order.
    /// </summary>
    private static void Finish(string tag)
    {
        AdManager.ShowRewardedAd(tag, null, null);
        AdManager.Instance.OnRewardedVideoFinished(true);
    }

    private void OpenShop()
    {
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        _main.Step(30);
    }

    /// <summary>
    /// Single throws when no rung or more than one has the index, so a duplicated index in the
    /// scene shows up here. Inactive rungs are searched as well.
    /// </summary>
    private static AdCrownElement Rung(int index) =>
        ScreensManager.FindScreen(ScreenName.Shop)!.GetComponentsInChildren<AdCrownElement>(true).Single(r => r.RewardIndex == index);

    [Fact]
    public void The_first_day_starts_at_once_with_the_coming_midnight_and_every_finished_video_counts_whatever_its_tag()
    {
        Assert.Equal(UnbiasedTime.Now.Date.AddDays(1), GameData.Common.ShopCrowns.TargetDateTime);
        Assert.Equal(0, GameData.Common.ShopCrowns.AdsWatched);

        Finish("Revive");
        Finish(AdCrownsComponent.AdTag);
        // A video that ends in failure adds nothing: three requests, two of them successful, give
        // a count of 2.
        AdManager.ShowRewardedAd("Revive", null, null);
        AdManager.Instance.OnRewardedVideoFinished(false);

        Assert.Equal(2, GameData.Common.ShopCrowns.AdsWatched);
    }

    [Fact]
    public void A_rung_fills_with_the_days_videos_pays_its_crowns_once_and_turns_grey_and_all_three_hide_the_video_button()
    {
        OpenShop();
        var rung = Rung(1);
        // Two videos more than the rung needs show that its bar stops at the required number while
        // the day's count goes on.
        for (var i = 0; i < rung.RequiredAdsCount + 2; i++)
            Finish("AdChest");
        _main.Step(60);
        Assert.Equal(rung.RequiredAdsCount, rung.Progress!.TargetValue);
        Assert.True(rung.IsInteractive);

        var crowns = (int)GameData.Resources.Crowns.Value;
        rung.PerformClick();
        // The second click must pay nothing; a double payment would show below as twice the
        // reward.
        rung.PerformClick();
        // Applies the outstanding reward at once, so the balance can be read without playing the
        // effect to its end.
        ResourceRewardEffect.Instance.ApplyAll();
        Assert.Equal(crowns + rung.Reward, (int)GameData.Resources.Crowns.Value);
        Assert.True(GameData.Common.ShopCrowns.IsRewardCollected(1));
        Assert.False(rung.IsInteractive);
        Assert.All(rung.GetComponentsInChildren<Korvane.Engine.Image>(true), image => Assert.Same(GameSettings.UIGrayscaleMaterial, image.Material));

        var block = ScreensManager.FindScreen(ScreenName.Shop)!.GetComponentInChildren<AdCrownsComponent>()!;
        // Rung 1 was collected by the click, so marking 0 leaves one open and marking 2 completes
        // the ladder. No frame is stepped in between: the button has to follow the change of data
        // itself.
        GameData.Common.ShopCrowns.SetIsRewardCollected(0, true);
        Assert.True(block.AdButton!.SceneObject.ActiveSelf);
        GameData.Common.ShopCrowns.SetIsRewardCollected(2, true);
        Assert.False(block.AdButton.SceneObject.ActiveSelf);
        Finish("AdChest");
        // The required number, the 2 extra videos and the one just finished: counting goes on
        // after the whole ladder is collected.
        Assert.Equal(rung.RequiredAdsCount + 3, GameData.Common.ShopCrowns.AdsWatched);
    }

    [Fact]
    public void A_game_left_running_past_midnight_starts_the_new_day_then_even_while_paused()
    {
        var manager = _main.Game.Runtime.FindFirst<ShopAdCrownsManager>()!;
        // With no shift in force this sets the clock to one second before midnight; at 15:00:00
        // the shift would be 8:59:59.
        UnbiasedTime.TestShift = UnbiasedTime.Now.Date.AddDays(1).AddSeconds(-1) - UnbiasedTime.Now;
        manager.TryUpdateData();
        // The progress is written after the update, so only the coming midnight can clear it.
        GameData.Common.ShopCrowns.AdsWatched = 4;
        GameData.Common.ShopCrowns.SetIsRewardCollected(0, true);
        var before = GameData.Common.ShopCrowns.TargetDateTime;

        // A stopped time scale shows that the day change does not hang on scaled game time.
        _main.Game.Runtime.Clock.TimeScale = 0f;
        // Two seconds carry the clock from 23:59:59 to 00:00:01 of the next day.
        UnbiasedTime.TestShift += TimeSpan.FromSeconds(2);
        _main.Step(90);

        Assert.Equal(before.AddDays(1), GameData.Common.ShopCrowns.TargetDateTime);
        Assert.Equal(0, GameData.Common.ShopCrowns.AdsWatched);
        Assert.False(GameData.Common.ShopCrowns.IsRewardCollected(0));
    }

    [Fact]
    public void A_second_start_on_the_same_day_keeps_the_count_and_the_marks()
    {
        var manager = _main.Game.Runtime.FindFirst<ShopAdCrownsManager>()!;
        GameData.Common.ShopCrowns.AdsWatched = 3;
        GameData.Common.ShopCrowns.SetIsRewardCollected(2, true);

        // The target midnight is still ahead, so the update has to leave the data alone.
        manager.TryUpdateData();

        Assert.Equal(3, GameData.Common.ShopCrowns.AdsWatched);
        Assert.True(GameData.Common.ShopCrowns.IsRewardCollected(2));
    }

    private static ShopVideoPacksView Packs => ScreensManager.FindScreen(ScreenName.Shop)!.GetComponentInChildren<ShopVideoPacksView>(true)!;

    /// <summary>
    /// Joins the names of the visible buttons, so one comparison also proves the others hidden: two
    /// at once would read "WatchLocked".
    /// </summary>
    private static string ButtonsShown(ShopVideoPacksView view) =>
        string.Concat(new[] { "Watch", "Locked", "Exhausted" }.Where(n => view.Transform.Find(n)!.SceneObject.ActiveSelf));

    [Fact]
    public void A_video_pack_pays_its_crowns_spends_one_of_the_days_videos_and_locks_the_button_until_the_lock_ends()
    {
        OpenShop();
        var view = Packs;
        Assert.Equal("Watch", ButtonsShown(view));
        var updates = 0;
        ShopVideoPacksView.UpdateShop += () => updates++;
        var crowns = (int)GameData.Resources.Crowns.Value;

        UiFixture.Tap(_main.Game, view.Transform.Find("Watch")!.SceneObject.GetComponent<ButtonComponent>()!);
        AdManager.Instance.OnRewardedVideoFinished(true);
        _main.Step(5);
        ResourceRewardEffect.Instance.ApplyAll();

        Assert.Equal(crowns + 5, (int)GameData.Resources.Crowns.Value);
        // The day's allowance was 10, and one finished video spends one of it.
        Assert.Equal(9, GameData.Shop.ShopItemVideoNum);
        Assert.Equal(1, updates);
        Assert.Equal("Locked", ButtonsShown(view));
        Assert.EndsWith("9", view.Transform.Find("Title")!.SceneObject.GetComponent<Korvane.Engine.Label>()!.Text);

        // By 121 seconds the lock is over. The view notices it on its own within the next frames,
        // with no tap or reopening.
        UnbiasedTime.TestShift = TimeSpan.FromSeconds(121);
        _main.Step(2);
        Assert.Equal("Watch", ButtonsShown(view));
        Assert.False(GameData.Shop.ShopItemOpenTime);
    }

    [Fact]
    public void The_tenth_video_of_a_day_exhausts_the_packs_other_tags_change_nothing_and_the_next_day_refills_them()
    {
        OpenShop();
        // Leaving one video stands for nine already watched, so the next one with the right tag is
        // the tenth.
        GameData.Shop.ShopItemVideoNum = 1;
        Finish("Revive");
        Assert.Equal(1, GameData.Shop.ShopItemVideoNum);
        Finish(Packs.AdTag);
        Assert.Equal("Exhausted", ButtonsShown(Packs));

        // A last check dated yesterday makes the next check treat today as a new day and restore
        // the full allowance.
        GameData.Shop.CheckShopDateTime = UnbiasedTime.Now.AddDays(-1);
        ShopVideoPacksView.CheckDataTime();
        Assert.Equal(ShopVideoPacksView.DailyVideos, GameData.Shop.ShopItemVideoNum);
    }
}
