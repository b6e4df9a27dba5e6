/*
 * Checks the premium pack offers in two layers. PremiumPackOffersTests builds a PremiumPackManager
 * from short-lived descriptions and follows its sequence through the stored CurrentPackId,
 * NextPackId and times; PremiumPackViewsTests uses the main scene and its own pack to check the
 * card, page, shop carousel and start button. In both, an offer starts once two locked chests are
 * gathered and ends by expiry, by TryDeactivatePack, by its helmet being received or by being
 * paid. Stored state has to be in place before Create, since the manager reads it as it starts.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.Game.Tests.UI;
using Korvane.Services.Ads;
using Korvane.UI;
using Korvane.UI.Screens;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.Meta;

/// <summary>The premium-pack sequence on its own: order, skips, expiry, restarts and the videos it counts.</summary>
public sealed class PremiumPackOffersTests : IDisposable
{
    /// <summary>
    /// Offers and waits this short let a test run past them on the host in a second or two.
    /// </summary>
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);

    private readonly GameTestHost _game = new();
    private readonly List<(string, bool)> _events = [];

    /// <summary>
    /// Subscribed before a test calls Create, so an offer that begins while the manager starts up
    /// is recorded too.
    /// </summary>
    public PremiumPackOffersTests() => PremiumPackManager.PremiumPackAvailabilityChanged += (pack, available) => _events.Add((pack.ProductId, available));

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The fourth argument is how long an offer lasts and the fifth how long it waits before
    /// appearing. A new list is built on each call, so a test may remove entries without touching
    /// another's.
    /// </summary>
    private static List<PremiumPackDescription> Packs() =>
    [
        new("limited_time_offer", "", 2, Second, TimeSpan.Zero, new Money(100, ResourceType.Coins)),
        new("starter_pack", "soldier_armor", 3, Second, Second, new Money(200, ResourceType.Coins)),
        new("warrior_pack", "gladiator_armor", 4, Second, Second, new Money(300, ResourceType.Coins)),
    ];

    /// <summary>
    /// The object stays inactive until the private _descriptions field is filled, so the manager
    /// starts with its packs in place. Without an argument it gets the three from Packs().
    /// </summary>
    private PremiumPackManager Create(List<PremiumPackDescription>? packs = null)
    {
        var o = new SceneObject("PremiumPackManager");
        o.SetActive(false);
        var manager = o.AddComponent<PremiumPackManager>();
        UiFixture.SetData(manager, "_descriptions", packs ?? Packs());
        o.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Sets the count outright; only TryAddChest, used in the tests themselves, adds to it.
    /// </summary>
    private static void GatherChests(int count) =>
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Common, count);

    private static string? Active => PremiumPackManager.ActivePremiumPackDescription?.ProductId;

    [Fact]
    public void The_sequence_waits_for_a_second_locked_chest_then_offers_the_packs_in_order_skipping_owned_helmets()
    {
        // Owning the helmet of starter_pack before the manager starts is what makes the sequence
        // pass from the first pack to the third.
        GameData.Characters.Unlock("soldier_armor");
        GatherChests(1);
        Create();
        Assert.Null(Active);

        // The second chest starts the offer inside this call; no step is needed before it is read.
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        Assert.Equal("limited_time_offer", Active);
        // The tolerance covers the real time between setting the expiry and reading the clock
        // here.
        Assert.Equal(UnbiasedTime.UtcNow + Second, GameData.PremiumPacks.GetData("limited_time_offer").ExpirationTime, TimeSpan.FromMilliseconds(200));

        // The offer lasts 1 s, so at 1.2 s it is over and warrior_pack is waiting. Its own wait of
        // 1 s ends at about 2 s, and the next run reaches 2.3 s.
        _game.Host.RunSeconds(1.2f);
        Assert.Null(Active);
        Assert.False(GameData.PremiumPacks.GetData("limited_time_offer").IsAvailable);
        Assert.Equal("warrior_pack", GameData.PremiumPacks.NextPackId);

        _game.Host.RunSeconds(1.1f);
        Assert.Equal("warrior_pack", Active);
        // The full list, in order, also proves that the skipped starter_pack was never announced
        // and that no change was reported twice.
        Assert.Equal([("limited_time_offer", true), ("limited_time_offer", false), ("warrior_pack", true)], _events);
    }

    [Fact]
    public void A_restart_keeps_the_stored_expiration_of_the_pack_on_offer_and_the_appearance_time_of_the_one_waiting()
    {
        // Five hours is far beyond the one second in the description, so an expiry worked out
        // afresh at start would be noticed.
        var expiration = UnbiasedTime.UtcNow.AddHours(5);
        GameData.PremiumPacks.CurrentPackId = "starter_pack";
        GameData.PremiumPacks.GetData("starter_pack").ExpirationTime = expiration;
        // This test gathers no chests: a pack already stored as current or next goes ahead without
        // waiting for them.
        Create();
        Assert.Equal("starter_pack", Active);
        Assert.Equal(expiration, GameData.PremiumPacks.GetData("starter_pack").ExpirationTime);

        // The second host takes over the first one's preferences, which is how the restart is
        // imitated.
        using var second = new GameTestHost(preferences: _game.Preferences);
        GameData.PremiumPacks.CurrentPackId = "";
        GameData.PremiumPacks.NextPackId = "warrior_pack";
        GameData.PremiumPacks.GetData("warrior_pack").AppearanceTime = UnbiasedTime.UtcNow.AddSeconds(0.5);
        Create();
        Assert.Null(Active);
        // The stored appearance time is half a second ahead, so the pack is absent right after
        // Create and on offer after 0.7 s.
        second.Host.RunSeconds(0.7f);
        Assert.Equal("warrior_pack", Active);
    }

    [Fact]
    public void A_pack_found_expired_at_start_ends_at_once_and_the_wait_for_the_next_begins_then()
    {
        GameData.PremiumPacks.CurrentPackId = "limited_time_offer";
        GameData.PremiumPacks.GetData("limited_time_offer").ExpirationTime = UnbiasedTime.UtcNow.AddMinutes(-1);
        Create();
        _game.Step();

        Assert.Null(Active);
        Assert.Equal("starter_pack", GameData.PremiumPacks.NextPackId);
        // The one-second wait counts from the moment the expired pack was found, not from its
        // expiry a minute ago; otherwise starter_pack would already be due.
        Assert.Equal(UnbiasedTime.UtcNow + Second, GameData.PremiumPacks.GetData("starter_pack").AppearanceTime, TimeSpan.FromMilliseconds(200));
    }

    [Fact]
    public void Every_finished_video_counts_for_the_pack_on_offer_and_its_helmet_received_ends_it()
    {
        GatherChests(2);
        GameData.Characters.Unlock("knight");
        var packs = Packs();
        // With the first pack gone, starter_pack leads the list and is on offer at once, despite
        // the one-second wait in its description.
        packs.RemoveAt(0);
        Create(packs);
        Assert.Equal("starter_pack", Active);

        // This finish follows no shown video. Of the two finishes only one may count, the one
        // after ShowRewardedAd, and it counts although it was shown for "Revive" and not for the
        // pack.
        AdManager.Instance.OnRewardedVideoFinished(true);
        AdManager.ShowRewardedAd("Revive", null, null);
        AdManager.Instance.OnRewardedVideoFinished(true);
        Assert.Equal(1, GameData.PremiumPacks.GetData("starter_pack").WatchedAdsCount);

        GameData.Tutorial.IsInitialTutorialComplete = true;
        // Receiving the helmet by any route, here the shop, leaves the pack pointless, so its
        // offer ends and warrior_pack is queued.
        GameController.Instance.GrantCharacter("soldier_armor", "Shop");
        Assert.Null(Active);
        Assert.Equal("warrior_pack", GameData.PremiumPacks.NextPackId);
    }

    [Fact]
    public void Ending_a_pack_early_stops_its_expiry_and_ending_one_that_is_not_on_offer_does_nothing()
    {
        GatherChests(2);
        var packs = Packs();
        // The manager knows only the first pack, so packs[2] is not on offer and the attempt to
        // end it must leave the active one alone.
        Create([packs[0]]);
        PremiumPackManager.TryDeactivatePack(packs[2]);
        Assert.Equal("limited_time_offer", Active);

        PremiumPackManager.TryDeactivatePack(packs[0]);
        // Runs well past the one-second expiry: an expiry still pending would add a second "false"
        // event to the list.
        _game.Host.RunSeconds(2f);

        Assert.Equal([("limited_time_offer", true), ("limited_time_offer", false)], _events);
        Assert.Equal("", GameData.PremiumPacks.NextPackId);
        Assert.Null(Active);
    }
}

/// <summary>The premium-pack cards, the shop's carousel, the offer page and the start page's button in the main scene.</summary>
public sealed class PremiumPackViewsTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 5);

    /// <summary>
    /// Brings the gathered chests to two, which starts the offer. The assertion stops each test
    /// here with a clear cause if the scene's first pack is another one.
    /// </summary>
    public PremiumPackViewsTests()
    {
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Common, 1);
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        Assert.Equal("limited_time_offer", PremiumPackManager.ActivePremiumPackDescription?.ProductId);
    }

    public void Dispose() => _main.Dispose();

    /// <summary>
    /// Looked up anew on each use and null once the offer has ended, so a test that needs the pack
    /// or its card afterwards has to keep it beforehand.
    /// </summary>
    private static PremiumPackDescription Pack => PremiumPackManager.ActivePremiumPackDescription!;

    /// <summary>
    /// The steps let the page finish opening; the cast fails if another screen is current.
    /// </summary>
    private PremiumPackView OpenPage()
    {
        ScreensManager.OpenPremiumPackScreen(Pack);
        _main.Step(30);
        var screen = (PremiumPacksScreen)ScreensManager.CurrentScreen!;
        return screen.DisplayedPremiumPack!;
    }

    [Fact]
    public void A_full_bar_pays_the_bundle_at_once_ends_the_offer_and_the_page_closes_itself()
    {
        // Three videos fill this pack's bar, so a tap now pays instead of playing another.
        GameData.PremiumPacks.GetData("limited_time_offer").WatchedAdsCount = 3;
        var card = OpenPage();
        Assert.True(card.SceneObject.ActiveSelf);

        card.Tap();
        // The second tap comes before any step and must not pay again: the totals stay at 1500
        // coins and 30 crowns.
        card.Tap();

        Assert.Equal((1500, 30), ((int)GameData.Resources.Coins.Value, (int)GameData.Resources.Crowns.Value));
        Assert.Null(PremiumPackManager.ActivePremiumPackDescription);
        Assert.False(GameData.PremiumPacks.GetData("limited_time_offer").IsAvailable);
        _main.Step(60);
        // Forces any reward still in flight to be paid, so a second bundle queued behind the
        // animation would show in the balance.
        ResourceRewardEffect.Instance.ApplyAll();
        Assert.Equal((1500, 30), ((int)GameData.Resources.Coins.Value, (int)GameData.Resources.Crowns.Value));
        Assert.Equal(ScreenName.Start, ScreensManager.CurrentScreen!.ScreenName);
    }

    // The pack on offer carries the tutorial chest's helmet, so the chest below can only give that one.
    private static string GiveThePackAHelmet()
    {
        // Writes into the description the manager itself holds, so the running offer now carries
        // this helmet.
        UiFixture.SetData(Pack, "_helmetId", GameSettings.CharacterIds.PiggyBank);
        return GameSettings.CharacterIds.PiggyBank;
    }

    [Fact]
    public void A_chest_that_gives_the_packs_helmet_ends_the_offer_so_it_is_never_paid_over_the_levels_won_since()
    {
        var helmet = GiveThePackAHelmet();
        var chest = Korvane.LockedChests.LockedChestsDescriptions.Get(LockedChestRarity.Tutorial)!;

        // Giving the helmet ends the offer within this call; the assertions follow with no step.
        WindowsManager.ChestWindow.DisplayUnlockedState(chest);

        Assert.True(GameData.Characters.IsCollected(helmet));
        Assert.Null(PremiumPackManager.ActivePremiumPackDescription);
        Assert.False(GameData.PremiumPacks.GetData("limited_time_offer").IsAvailable);
        // A second chest levels the helmet up; no offer is left to put it back to its first level.
        WindowsManager.ChestWindow.DisplayUnlockedState(chest);
        Assert.Equal(2, GameData.Characters.GetCharacterLevel(helmet));
        Assert.Null(PremiumPackManager.ActivePremiumPackDescription);
    }

    [Fact]
    public void A_full_bar_paid_after_the_helmet_came_another_way_pays_the_bundle_and_keeps_the_helmets_level()
    {
        var helmet = GiveThePackAHelmet();
        GameData.PremiumPacks.GetData("limited_time_offer").WatchedAdsCount = 3;
        // The card has to be opened while the helmet is still missing, so that it is on screen
        // when the helmet arrives.
        var card = OpenPage();
        // Stored without a word to the pack, as an applied cloud copy does before it ends the offer.
        GameData.Characters.Unlock(helmet);
        // Level 3 differs from the first level, so a bundle that granted the helmet afresh would
        // be seen lowering it. The coins are still paid in full.
        GameData.Characters.SetCharacterLevel(helmet, 3);

        card.Tap();

        Assert.Equal(1500, (int)GameData.Resources.Coins.Value);
        Assert.Equal(3, GameData.Characters.GetCharacterLevel(helmet));
        Assert.Null(PremiumPackManager.ActivePremiumPackDescription);
    }

    [Fact]
    public void A_tap_before_the_bar_is_full_plays_a_video_for_the_pack_and_the_bar_stops_at_its_maximum()
    {
        var card = OpenPage();
        // With the bar empty the tap asks the native side for a video; the name recorded there is
        // the proof.
        card.Tap();
        Assert.Contains("Android_ShowRewardVideoAds", _main.Native.Methods);
        AdManager.Instance.OnRewardedVideoFinished(true);
        _main.Step(2);
        Assert.Equal(1, card.AdsProgress!.TargetValue);
        Assert.Equal(0, (int)GameData.Resources.Coins.Value);

        // The next video raises the stored count from 7 to 8 while the bar stays at 3: only the
        // display is limited, not the count.
        GameData.PremiumPacks.GetData("limited_time_offer").WatchedAdsCount = 7;
        AdManager.ShowRewardedAd("Revive", null, null);
        AdManager.Instance.OnRewardedVideoFinished(true);
        _main.Step(2);
        Assert.Equal(3, card.AdsProgress.TargetValue);
        Assert.Equal(8, GameData.PremiumPacks.GetData("limited_time_offer").WatchedAdsCount);
    }

    [Fact]
    public void A_card_whose_offer_runs_out_while_shown_hides_itself_and_takes_the_page_with_it()
    {
        var card = OpenPage();
        // Moves the game's clock three days on, past the end of the offer, without running that
        // long.
        UnbiasedTime.TestShift = TimeSpan.FromDays(3);
        _main.Step(60);

        Assert.False(card.SceneObject.ActiveSelf);
        Assert.Equal(ScreenName.Start, ScreensManager.CurrentScreen!.ScreenName);
    }

    [Fact]
    public void The_page_set_up_for_a_pack_without_a_card_closes_and_showing_it_stores_the_next_show_time()
    {
        OpenPage();
        // Opening the page pushes the next show time more than an hour ahead.
        Assert.True(GameData.PremiumPacks.GetData("limited_time_offer").NextShowTime > UnbiasedTime.UtcNow.AddHours(1));
        ScreensManager.OpenScreen(ScreenName.Start, true);
        _main.Step(30);

        // No card matches this id, so the page has nothing to display and returns to the start
        // screen by itself.
        ScreensManager.OpenPremiumPackScreen(new PremiumPackDescription("unknown_pack", "", 1, TimeSpan.FromDays(1), TimeSpan.Zero));
        _main.Step(30);

        Assert.Equal(ScreenName.Start, ScreensManager.CurrentScreen!.ScreenName);
    }

    [Fact]
    public void The_shops_carousel_holds_a_card_per_pack_on_offer_and_drops_the_card_of_an_ended_pack()
    {
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        _main.Step(30);
        var carousel = ScreensManager.CurrentScreen!.GetComponentInChildren<ShopPremiumPacksList>()!;
        Assert.Equal(["limited_time_offer"], carousel.Cards.Select(c => c.ProductId));
        // With a single card there is nothing to page through, so the Pages object is switched
        // off.
        Assert.False(carousel.Transform.Find("Pages")!.SceneObject.ActiveSelf);
        // Kept before the pack ends, because the carousel then removes the card from Cards.
        var card = carousel.Cards[0];

        PremiumPackManager.TryDeactivatePack(Pack);
        _main.Step();

        Assert.Empty(carousel.Cards);
        // The dropped card is hidden, not destroyed, so references to it stay usable.
        Assert.True(card.IsAlive());
        Assert.False(card.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_start_pages_button_counts_down_to_the_offers_end_and_hides_itself_once_it_has_run_out()
    {
        var start = ScreensManager.CurrentScreen!;
        // Passing true includes inactive objects, so the button is found whether or not it is
        // showing.
        var button = start.GetComponentsInChildren<PremiumPackButton>(true).Single(b => b.SceneObject.Name == "PremiumPack_limited_time_offer");
        // A target already in the past makes the countdown run out as soon as the button is shown.
        button.TargetDateTime = UnbiasedTime.UtcNow.AddMinutes(-1);
        button.Show();
        _main.Step(30);

        Assert.False(button.SceneObject.ActiveSelf);
    }
}
