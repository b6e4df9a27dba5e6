/*
 * Follows a purchase through the main scene, from a shop tile to the confirmation dialog and on to
 * the changed balances or the deficit window. Tests set balances, gift time or video availability
 * first, then show a page or window, step the scene and compare balances, visibility and order.
 * The deficit window can lead to the shop or, for coins, to a rewarded video, which the tests end
 * themselves through OnRewardedVideoFinished. Sibling indexes stand for drawing order: under one
 * parent, the higher index is in front. Windows and pages that are moved for this must return to
 * their recorded place.
 */
using Assets.Scripts.Shop;
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.Services.Ads;
using Korvane.UI;
using Korvane.UI.Screens;
using Korvane.UI.Screens.Shop;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.Meta;

/// <summary>The shop page: its tiles, buying one after the confirmation, the king's gift tile, and the not-enough-resources window around it.</summary>
public sealed class ShopTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 5);

    public void Dispose() => _main.Dispose();

    private static ShopScreen Shop => (ShopScreen)ScreensManager.FindScreen(ScreenName.Shop)!;

    private void OpenShop()
    {
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        _main.Step(30);
    }

    private static void Finish(string tag)
    {
        AdManager.ShowRewardedAd(tag, null, null);
        AdManager.Instance.OnRewardedVideoFinished(true);
    }

    [Fact]
    public void The_grid_holds_a_tile_per_entry_in_catalogue_order_except_crowns()
    {
        OpenShop();
        var expected = ShopItems.Data.Where(d => d.ResourceType != ResourceType.Crowns).Select(d => d.ProductId).ToArray();
        // Makes sure the catalogue does hold a crowns entry, since otherwise the filter above
        // would leave nothing out and the exception would go untested.
        Assert.Contains(ShopItems.Data, d => d.ResourceType == ResourceType.Crowns);
        Assert.Equal(expected, Shop.ShopItems.Select(i => i.Description!.ProductId).ToArray());
        // First throws if no tile matches, so the catalogue needs at least one entry with a profit
        // and one without. A profit of 20 would read "+20%", while at 0 the whole badge is
        // switched off.
        var tile = Shop.ShopItems.First(i => i.Description!.Profit > 0);
        Assert.Equal("+" + tile.Description!.Profit + "%", tile.Transform.Find("Profit/Text")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.False(Shop.ShopItems.First(i => i.Description!.Profit == 0).Transform.Find("Profit")!.SceneObject.ActiveSelf);
    }

    // product, coins, crowns, stars before -> coins, crowns, stars after, deficit window shown
    [Theory]
    [InlineData("coins_small", 0, 15, 0, 500, 5, 0, false)]
    [InlineData("coins_small", 0, 10, 0, 500, 0, 0, false)]
    [InlineData("coins_small", 7, 9, 0, 7, 9, 0, true)]
    [InlineData("stars_small", 1000, 0, 2, 0, 0, 7, false)]
    [InlineData("stars_small", 999, 50, 0, 999, 50, 0, true)]
    [InlineData("stars_medium", 0, 20, 0, 0, 0, 12, false)]
    public void A_confirmed_tile_charges_its_price_and_credits_at_once_or_opens_the_deficit_window(
        string product, int coins, int crowns, int stars, int coinsAfter, int crownsAfter, int starsAfter, bool deficit)
    {
        // The rows pin the limits of each price. With coins_small, 15 crowns become 5 and exactly
        // 10 become 0, both giving 500 coins, while 9 are refused and left alone. With
        // stars_small, 1000 coins turn 2 stars into 7, but 999 coins are refused even with 50
        // crowns at hand, so one resource does not stand in for another.
        GameData.Resources.Coins.Value = coins;
        GameData.Resources.Crowns.Value = crowns;
        GameData.Resources.Stars.Value = stars;
        OpenShop();

        // Lower tiles sit below the scroll's fold: a click from code reaches them all.
        Shop.ShopItems.Single(i => i.Description!.ProductId == product).PerformClick();
        _main.Step(30);
        var dialog = WindowsManager.ShopConfirmationDialog;
        Assert.True(dialog.IsShown);
        // The dialog is shared by all tiles, so this confirms that the click handed it the right
        // product before Yes is tapped.
        Assert.Equal(product, dialog.Description!.ProductId);
        UiFixture.Tap(_main.Game, dialog.YesButton!);

        // Checked without a step after the tap, so the balances may not wait for the reward icons.
        Assert.Equal((coinsAfter, crownsAfter, starsAfter), ((int)GameData.Resources.Coins.Value, (int)GameData.Resources.Crowns.Value, (int)GameData.Resources.Stars.Value));
        Assert.Equal(deficit, WindowsManager.ResourceDeficitWindow.IsShown);
        // The icons only show the purchase arriving: they add nothing more.
        ResourceRewardEffect.Instance.ApplyAll();
        // A second credit would show here: the first row would end with 1000 coins in place of
        // 500.
        Assert.Equal((coinsAfter, crownsAfter, starsAfter), ((int)GameData.Resources.Coins.Value, (int)GameData.Resources.Crowns.Value, (int)GameData.Resources.Stars.Value));
    }

    [Fact]
    public void Declining_or_a_description_without_a_tile_charges_nothing()
    {
        GameData.Resources.Crowns.Value = 100;
        OpenShop();
        var dialog = WindowsManager.ShopConfirmationDialog;
        // Set before Show, as the dialog takes the product it asks about from this property.
        dialog.Description = Shop.ShopItems[0].Description;
        dialog.Show();
        _main.Step(30);
        UiFixture.Tap(_main.Game, dialog.CloseButton!);
        Assert.Equal(100, (int)GameData.Resources.Crowns.Value);

        // No tile carries this product id. The 100 crowns would cover the price of 5, so the
        // unchanged balance comes from the missing tile and not from a shortage.
        dialog.Description = new ShopItemDescription("crowns_for_nothing", ResourceType.Coins, 10, new Money(5, ResourceType.Crowns));
        dialog.OnOptionSelected(true);

        Assert.Equal(100, (int)GameData.Resources.Crowns.Value);
        Assert.Equal(0, (int)GameData.Resources.Coins.Value);
        Assert.Contains(ShopScreen.GridItemNotFoundMessage, _main.Game.Errors);
    }

    [Theory]
    [InlineData(3600, 0, 0f, true)]
    [InlineData(-5, 0, 1f, false)]
    [InlineData(1800, 3600, 0.5f, true)]
    [InlineData(-1, 3600, 1f, false)]
    public void The_kings_gift_bar_fills_towards_the_gift_and_its_button_lights_when_due(int remainingSeconds, int intervalSeconds, float fill, bool waiting)
    {
        // Fill is the part of the interval already passed: 1800 seconds left of 3600 give 0.5, and
        // an overdue gift gives 1. With an interval of zero there is nothing to divide by, so the
        // result is 0 while waiting and 1 once due.
        Assert.Equal(fill, ShopKingReward.Fill(TimeSpan.FromSeconds(remainingSeconds), TimeSpan.FromSeconds(intervalSeconds)), 3);
        // Written before the shop opens so that the tile finds it on showing. A negative number of
        // seconds puts the gift in the past, which makes it due.
        GameData.NextGiftTime.Value = UnbiasedTime.UtcNow.AddSeconds(remainingSeconds);
        OpenShop();
        var tile = Shop.GetComponentInChildren<ShopKingReward>()!;
        // The && binds before the ||. No row combines a waiting gift with a full bar, so the
        // button is expected to be lit exactly where waiting is false.
        Assert.Equal(!waiting || intervalSeconds > 0 && fill >= 1f, tile.GetComponentsInChildren<ButtonComponent>(true).Single().IsInteractive);
        Assert.Equal(waiting, tile.Transform.Find("Take/Time")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_countdown_past_a_day_shows_only_the_hours_of_the_day()
    {
        // The span is one day, two hours, three minutes and four seconds. That is 26 hours in
        // total, but the hours part alone is 2, so the day is dropped from the text.
        Assert.Equal("02:03:04", ShopKingReward.Countdown("{0:00}:{1:00}:{2:00}", new TimeSpan(1, 2, 3, 4)));
    }

    [Fact]
    public void From_the_shop_the_deficit_window_hides_its_shop_button_and_draws_above_the_shop_until_it_closes()
    {
        OpenShop();
        var window = WindowsManager.ResourceDeficitWindow;
        // Recorded before Show, because showing the window over the shop may raise it and closing
        // has to undo that.
        var place = window.Transform.SiblingIndex;
        window.ResourceType = ResourceType.Crowns;
        window.Show();
        _main.Step(30);

        Assert.False(window.ShopButton!.SceneObject.ActiveSelf);
        // Sibling indexes can be compared only under the same parent, so the order is checked only
        // when the window and the shop share one.
        if (ReferenceEquals(window.Transform.Parent, Shop.Transform.Parent))
            Assert.True(window.Transform.SiblingIndex > Shop.Transform.SiblingIndex);
        window.OnCloseClick(null);
        _main.Step(30);
        Assert.Equal(place, window.Transform.SiblingIndex);
    }

    /// <summary>
    /// The rows hold names and not windows because xUnit reads theory data before it creates the
    /// test instance, when no scene host exists yet. The test turns each name into its window, and
    /// the last one is caught by the default arm, so a name added here needs an arm of its own.
    /// </summary>
    public static TheoryData<string> AskingWindows =>
    [
        nameof(WindowsManager.ChestWindow), nameof(WindowsManager.ParallelChestUnlockWindow), nameof(WindowsManager.RestoreEnergyWindow),
        nameof(WindowsManager.KingsChestWindow), nameof(WindowsManager.FollowerWindow), nameof(WindowsManager.FollowerConfirmationDialog),
    ];

    [Theory]
    [MemberData(nameof(AskingWindows))]
    public void The_deficit_window_and_its_gold_video_reward_show_in_front_of_the_window_that_asked(string name)
    {
        // The availability answer has to be in place before the deficit window shows, since its
        // video button depends on it.
        _main.Native.Answers["Android_RewardVideoIsAvailable"] = true;
        Window asking = name switch
        {
            nameof(WindowsManager.ChestWindow) => WindowsManager.ChestWindow,
            nameof(WindowsManager.ParallelChestUnlockWindow) => WindowsManager.ParallelChestUnlockWindow,
            nameof(WindowsManager.RestoreEnergyWindow) => WindowsManager.RestoreEnergyWindow,
            nameof(WindowsManager.KingsChestWindow) => WindowsManager.KingsChestWindow,
            nameof(WindowsManager.FollowerWindow) => WindowsManager.FollowerWindow,
            _ => WindowsManager.FollowerConfirmationDialog,
        };
        // This dialog is about one particular follower, so it gets its type before it is shown.
        if (asking is FollowerConfirmationDialog dialog)
            dialog.FollowerType = FollowerType.PirateMonkey;
        asking.Show();
        _main.Step(30);
        var deficit = WindowsManager.ResourceDeficitWindow;
        var place = deficit.Transform.SiblingIndex;
        GameData.Resources.Coins.Value = 0;

        // The failed check opens the deficit window by itself: nothing in this test calls Show on
        // it. With 0 coins against a price of 100 it cannot pass.
        Assert.False(GameData.Resources.HasEnoughResource(new Money(100, ResourceType.Coins), true));
        _main.Step(30);

        // A shared parent is what gives the index comparison on the next line its meaning.
        Assert.Same(asking.Transform.Parent, deficit.Transform.Parent);
        Assert.True(deficit.Transform.SiblingIndex > asking.Transform.SiblingIndex);
        UiFixture.Tap(_main.Game, deficit.AdButton!);
        AdManager.Instance.OnRewardedVideoFinished(true);
        _main.Step(30);
        var reward = WindowsManager.AdRewardWindow;
        Assert.True(reward.IsShown);
        Assert.True(reward.Transform.SiblingIndex > deficit.Transform.SiblingIndex);

        // The windows are closed from front to back. After that the deficit window must be back at
        // its old index, with the asking window still open underneath.
        reward.Hide(true, null);
        deficit.OnCloseClick(null);
        _main.Step(30);
        Assert.Equal(place, deficit.Transform.SiblingIndex);
        Assert.True(asking.IsShown);
    }

    [Fact]
    public void The_back_button_sits_where_every_pages_does_on_each_visit_and_above_the_tiles()
    {
        ScreensManager.OpenScreen(ScreenName.Quests, false);
        _main.Step(60);
        // The close button of an ordinary page serves as the reference. World rectangles are
        // compared because the two buttons have different parents. Opening Quests first also gives
        // the shop a page to go back to.
        var expected = RectTransform.Of(ScreensManager.CurrentScreen!.CloseButton!.SceneObject).WorldRect;
        // The second round catches a button that is placed properly once but shifted or covered
        // after the shop has been left and opened again.
        for (var visit = 0; visit < 2; visit++)
        {
            ScreensManager.OpenScreen(ScreenName.Shop, false);
            _main.Step(60);
            var back = Shop.CloseButton!;
            Assert.Equal(expected, RectTransform.Of(back.SceneObject).WorldRect);
            // The last child has index ChildCount - 1 and is drawn over its siblings, so no tile
            // can cover the button.
            Assert.Equal(back.Transform.Parent!.ChildCount - 1, back.Transform.SiblingIndex);

            UiFixture.Tap(_main.Game, back);
            _main.Step(60);
            Assert.Equal(ScreenName.Quests, ScreensManager.CurrentScreen!.ScreenName);
        }
    }

    [Fact]
    public void The_deficit_windows_shop_button_opens_the_shop_above_it_and_closing_the_shop_puts_the_page_back()
    {
        var window = WindowsManager.ResourceDeficitWindow;
        // Opening the shop from the deficit window moves the page under that window's parent, so
        // both its parent and its index are recorded here for the comparison after going back.
        var home = Shop.Transform.Parent;
        var place = Shop.Transform.SiblingIndex;
        window.ResourceType = ResourceType.Coins;
        window.Show();
        _main.Step(30);
        Assert.True(window.ShopButton!.SceneObject.ActiveSelf);

        UiFixture.Tap(_main.Game, window.ShopButton);
        _main.Step(30);
        Assert.Equal(ScreenName.Shop, ScreensManager.CurrentScreen!.ScreenName);
        Assert.Same(window.Transform.Parent, Shop.Transform.Parent);

        UiFixture.Back(_main.Game);
        _main.Step(60);
        Assert.Same(home, Shop.Transform.Parent);
        Assert.Equal(place, Shop.Transform.SiblingIndex);
    }

    [Theory]
    [InlineData(ResourceType.Coins, true, true, true)]
    [InlineData(ResourceType.Coins, false, true, false)]
    [InlineData(ResourceType.Crowns, true, true, false)]
    [InlineData(ResourceType.Trophies, true, false, false)]
    public void The_deficit_window_offers_the_shop_and_for_coins_a_video(ResourceType type, bool videoReady, bool shopButton, bool videoButton)
    {
        // Readiness alone is not enough for a video: the crowns row has one ready and still
        // expects no button. Trophies are offered neither the shop nor a video.
        _main.Native.Answers["Android_RewardVideoIsAvailable"] = videoReady;
        var window = WindowsManager.ResourceDeficitWindow;
        window.ResourceType = type;
        window.Show();
        _main.Step(30);

        // The key is built from the enum member's name, for example "Not enough Coins", so
        // renaming a member also changes the text that is looked up.
        Assert.Equal("Not enough " + type, window.LabelKey);
        Assert.Equal(shopButton, window.ShopButton!.SceneObject.ActiveSelf);
        Assert.Equal(videoButton, window.AdButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_gold_video_from_the_deficit_window_opens_the_ad_reward_window_and_the_next_showing_within_the_period_offers_none()
    {
        var window = WindowsManager.ResourceDeficitWindow;
        window.ResourceType = ResourceType.Coins;
        window.Show();
        _main.Step(30);
        UiFixture.Tap(_main.Game, window.AdButton!);
        AdManager.Instance.OnRewardedVideoFinished(true);
        _main.Step(30);
        Assert.True(WindowsManager.AdRewardWindow.SceneObject.ActiveSelf);
        Assert.True(GameSettings.NextAdTime.Value > UnbiasedTime.UtcNow);

        // The window has to be hidden and shown again, because it is the next showing that must
        // leave the button out while NextAdTime lies ahead.
        window.Hide(true, null);
        window.Show();
        _main.Step(30);
        Assert.False(window.AdButton!.SceneObject.ActiveSelf);
    }
}
