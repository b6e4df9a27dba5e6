/*
 * Plays the revive offer from the hero's death to the player's choice and checks the price, the
 * clock, the buttons and how the round goes on. DieWithOffer starts a round, forces phase and
 * points, kills the hero and waits for the offer; the tests then tap buttons and read the outcome.
 * Much of the state lives in the statics GameData, GameController and ScreensManager, so whatever
 * the offer depends on, such as crowns or IsReviveUsed, is written before the death. Each test
 * gets a fresh main scene with five sessions.
 */
using Korvane.UI;
using Korvane.UI.Screens;

namespace Korvane.Game.Tests.UI;

/// <summary>The revive offer after a revivable death in Summerland: its price, its clock, its buttons and its hints.</summary>
public sealed class ReviveOfferTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 5);

    public void Dispose() => _main.Dispose();

    private GameScreen GameScreen => (GameScreen)ScreensManager.FindScreen(ScreenName.Game)!;

    private ReviveOffer Offer => GameScreen.ReviveOffer!;

    /// <summary>Starts a round by tapping the start page, lets the hero die with the given points and waits for the offer.</summary>
    private ReviveOffer DieWithOffer(int points, bool reviveUsed = true)
    {
        // With this flag false the offer comes up as the free first revive, so it has to be
        // settled before the hero dies.
        GameData.Tutorial.IsReviveUsed = reviveUsed;
        UiFixture.Tap(_main.Game, ScreensManager.CurrentScreen!.GetComponentInChildren<Korvane.UI.Components.TapToStartComponent>()!);
        _main.Step(30);
        Assert.Equal(ScreenName.Game, ScreensManager.CurrentScreen!.ScreenName);
        // Phase and points are written once the game page is open, so that nothing done while the
        // round starts can replace them.
        GameController.Phase = 2;
        GameController.Points = points;
        GameController.PlayerCharacter!.SpeedDeath();
        // The offer comes some frames after the death, so the wait is bounded and fails with a
        // message; the further 20 frames let the offer settle before a test reads it.
        Assert.True(_main.Game.Host.RunUntil(() => Offer.IsShown, 180), "no revive offer");
        _main.Step(20);
        return Offer;
    }

    /// <summary>
    /// Without infinite revives the points decide: 5 below 100, 10 up to 199, 20 from 200. With
    /// them the points are ignored and the price is 5 doubled per revive, so 2 revives give 20. At
    /// 29 the product, 2,684,354,560, no longer fits an int and the price stays at int.MaxValue.
    /// The rows 31 and 200 guard against shifts, which C# takes modulo 32: 5 &lt;&lt; 200 would be
    /// 5 &lt;&lt; 8 = 1280.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 5)]
    [InlineData(99, false, 0, 5)]
    [InlineData(100, false, 0, 10)]
    [InlineData(199, false, 0, 10)]
    [InlineData(200, false, 0, 20)]
    [InlineData(500, true, 0, 5)]
    [InlineData(500, true, 1, 10)]
    [InlineData(500, true, 2, 20)]
    [InlineData(500, true, 29, int.MaxValue)]
    [InlineData(500, true, 31, int.MaxValue)]
    [InlineData(500, true, 200, int.MaxValue)]
    public void The_price_follows_the_points_in_summerland_and_doubles_per_revive_elsewhere(int points, bool infinite, int revives, int price) =>
        Assert.Equal(price, ReviveOffer.PriceFor(points, infinite, revives));

    [Fact]
    public void A_death_while_the_game_page_is_hidden_for_a_rescue_walk_still_gets_its_offer()
    {
        UiFixture.Tap(_main.Game, ScreensManager.CurrentScreen!.GetComponentInChildren<Korvane.UI.Components.TapToStartComponent>()!);
        _main.Step(30);
        GameController.Phase = 2;
        // The page must be hidden between the start of the round and the death, which is why
        // DieWithOffer can't be used here. The offer belongs to that page, so showing it has to
        // activate the page again.
        GameScreen.Hide(true, null);
        _main.Step();
        GameController.PlayerCharacter!.SpeedDeath();

        Assert.True(_main.Game.Host.RunUntil(() => Offer.IsShown, 180), "no revive offer");
        Assert.True(GameScreen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_first_revive_ever_is_free_without_a_clock_and_pay_revives_at_once()
    {
        var offer = DieWithOffer(50, reviveUsed: false);

        Assert.True(offer.FreeLabel!.SceneObject.ActiveSelf);
        Assert.False(offer.PriceLabel!.SceneObject.ActiveSelf);
        Assert.False(offer.IsTimerActive);
        Assert.True(offer.DisabledAdButton!.SceneObject.ActiveSelf);
        Assert.False(offer.AdButton!.SceneObject.ActiveSelf);
        Assert.False(offer.DiscardButton!.SceneObject.ActiveSelf);
        var remaining = offer.RemainingOfferTimeout;
        // A touch at this point costs a second when the clock runs, as the next test shows; with
        // the clock off the remaining time must not move at all.
        UiFixture.Tap(_main.Game, new System.Numerics.Vector2(640, 690));
        Assert.Equal(remaining, offer.RemainingOfferTimeout);
        // The first revive's tutorial lifts the button above its veil a moment after the death.
        _main.Game.Host.RunSeconds(Korvane.Tutorial.ReviveTutorial.HighlightDelay);

        UiFixture.Tap(_main.Game, offer.PayButton!);

        Assert.False(offer.IsShown);
        Assert.True(GameData.Tutorial.IsReviveUsed);
        // The free revive is not counted, so it doesn't raise the price of a later one where
        // prices double.
        Assert.Equal(0, offer.RevivesCount);
        Assert.False(GameController.PlayerCharacter!.IsDead);
    }

    [Fact]
    public void The_clock_runs_touches_on_the_world_shorten_it_and_at_zero_the_round_ends()
    {
        var offer = DieWithOffer(50);
        Assert.True(offer.IsTimerActive);
        Assert.Equal("5<sprite name=\"Crowns\">", offer.PriceLabel!.Text);
        var before = offer.RemainingOfferTimeout;

        UiFixture.Tap(_main.Game, new System.Numerics.Vector2(640, 690));
        // The touch takes one second off, and the upper bound leaves 0.1 for the time that passes
        // during the tap itself.
        Assert.InRange(before - offer.RemainingOfferTimeout, 1f, 1.1f);

        Assert.True(_main.Game.Host.RunUntil(() => !offer.IsShown, 60 * 6));
        Assert.True(GameController.Instance.isGameOver);
        // The round is over at once, but the game-over page opens later, so the page is checked
        // only after two more seconds.
        _main.Game.Host.RunSeconds(2f);
        Assert.Equal(ScreenName.GameOver, ScreensManager.CurrentScreen!.ScreenName);
    }

    /// <summary>
    /// The video button is greyed out on both sides of the limit, but for different reasons: at 200
    /// points the hint says that no video is loaded, from 201 that the points are too many.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(201, true)]
    public void The_greyed_video_button_stops_the_clock_shows_the_way_out_and_tells_why(int points, bool maxPoints)
    {
        var offer = DieWithOffer(points);
        Assert.False(offer.AdButton!.SceneObject.ActiveSelf);

        UiFixture.Tap(_main.Game, offer.DisabledAdButton!);
        _main.Step(20);

        Assert.False(offer.IsTimerActive);
        Assert.True(offer.DiscardButton!.SceneObject.ActiveSelf);
        Assert.Equal(maxPoints, offer.MaxPointsHint!.SceneObject.ActiveSelf);
        Assert.Equal(!maxPoints, offer.VideoNotLoadedHint!.SceneObject.ActiveSelf);

        UiFixture.Tap(_main.Game, offer.DiscardButton);
        Assert.False(offer.IsShown);
        Assert.True(GameController.Instance.isGameOver);
    }

    [Fact]
    public void Without_enough_crowns_the_deficit_window_opens_and_the_offer_waits()
    {
        // The price at 150 points is 10 crowns, so 3 are not enough. The tap must then take
        // nothing, stop the clock and leave the offer open behind the deficit window.
        GameData.Resources.Crowns.Value = 3;
        var offer = DieWithOffer(150);

        UiFixture.Tap(_main.Game, offer.PayButton!);

        Assert.True(offer.IsShown);
        Assert.False(offer.IsTimerActive);
        Assert.True(WindowsManager.ResourceDeficitWindow.IsShown);
        Assert.Equal(3, (int)GameData.Resources.Crowns.Value);
    }

    [Fact]
    public void A_video_taken_and_not_finished_ends_the_round_while_other_tags_leave_the_offer_alone()
    {
        var offer = DieWithOffer(50);
        Assert.True(offer.AdButton!.SceneObject.ActiveSelf);

        // This video was asked for under another tag, so its unfinished result must not close the
        // offer or end the round.
        Korvane.Services.Ads.AdManager.ShowRewardedAd("AdChest", null, null);
        Korvane.Services.Ads.AdManager.Instance.OnRewardedVideoFinished(false);
        Assert.True(offer.IsShown);

        // The offer closes as soon as the video is taken, before any result. The native callback
        // then reports the video closed without a finished one before it, and that ends the round.
        UiFixture.Tap(_main.Game, offer.AdButton);
        Assert.False(offer.IsShown);
        _main.Native.Send("Bridge_RewardVideoCloseFinishedAdsCallBack", "");
        _main.Step();

        Assert.True(GameController.Instance.isGameOver);
    }
}
