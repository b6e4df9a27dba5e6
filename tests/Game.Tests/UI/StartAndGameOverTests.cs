/*
 * Checks what the start and game-over pages show for a given number of sessions, balance and due
 * time, and which page their buttons lead to. Each test builds its own MainSceneHost with a
 * session count, sets the game data, then opens or refreshes the page so that it reads the new
 * values. Elements are looked up by their path under the page and judged by whether their own
 * object is active. Waits in seconds matter on the game-over page, which brings in its parts by
 * delay.
 */
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Components;
using Korvane.UI.Screens;

namespace Korvane.Game.Tests.UI;

/// <summary>What the start and game-over pages show, by the player's sessions and balances, and where their buttons lead.</summary>
public sealed class StartAndGameOverTests
{
    /// <summary>
    /// The path is relative to the page and uses slashes for nested objects, so renaming an object
    /// in a page's template breaks the lookup.
    /// </summary>
    private static SceneObject Child(Screen screen, string path) => screen.Transform.Find(path)!.SceneObject;

    private static Screen Current => ScreensManager.CurrentScreen!;

    [Theory]
    [InlineData(4, 0, false)]
    [InlineData(4, 1, true)]
    [InlineData(5, 0, true)]
    public void The_footer_comes_after_four_sessions_or_the_first_chest(int sessions, int chests, bool shown)
    {
        using var main = new MainSceneHost(sessions: sessions);
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(default, chests);

        // Start is already current and opening it again would be refused, so the test leaves
        // through Shop to have it shown anew with the chest count set above.
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        ScreensManager.OpenScreen(ScreenName.Start, true);

        foreach (var name in new[] { "Shop", "Characters", "Tournaments", "Tower", "Quests" })
            Assert.Equal(shown, Child(Current, name).ActiveSelf);
    }

    [Theory]
    [InlineData(0, 500, false)]
    [InlineData(0, 501, true)]
    [InlineData(-1, 99999, false)]
    public void The_tower_button_beats_only_when_the_stars_pass_the_next_level_price(int level, int stars, bool blinking)
    {
        using var main = new MainSceneHost(sessions: 8);
        // -1: the tower's last level.
        GameData.Tower.CurrentLevel.Value = level < 0 ? GameData.Tower.MaxLevel : level;
        // The comparison is strict: at level 0 a balance of 500 leaves the button still and 501
        // makes it beat. At the last level even 99999 does not.
        GameData.Resources.Stars.Value = stars;
        var start = (StartScreen)Current;

        // The page was shown before the level and stars were set, so its footer is refreshed by
        // hand.
        start.ShowFooterButtons();

        Assert.Equal(blinking, Child(start, "Tower").GetComponent<Animator>()!.GetBool(StartScreen.IsBlinkingParameter));
    }

    [Fact]
    public void A_tap_while_a_follower_waits_to_be_introduced_opens_the_intro_and_starts_nothing()
    {
        using var main = new MainSceneHost(sessions: 8);
        // A kind still to meet, with a block to show it in, and never introduced.
        FollowersData.Override[FollowerType.Princess] = new FollowerData
        {
            FollowerType = FollowerType.Princess,
            ObtainingType = FollowerObtainingType.StrictPhase,
            IntroBlock = new IntroLevelBlockReference("Summerland/Blocks/Meadow01"),
        };
        GameData.Common.NextIntroTime = default;
        // Confirms the setup first: without an intro due, the tap would be an ordinary start and
        // the checks below would fail for another reason. The default time lies far in the past,
        // so the intro is not held back by it.
        Assert.True(FollowersManager.IsIntroTime);

        UiFixture.Tap(main.Game, Current.GetComponentInChildren<TapToStartComponent>()!);
        main.Step(30);

        Assert.Equal(ScreenName.Intro, Current.ScreenName);
        Assert.False(GameController.isGameStarted);
        Assert.False(StartScreen.CanDisplayPopup);
    }

    [Fact]
    public void The_start_page_shows_the_best_summerland_score_and_follows_new_records()
    {
        using var main = new MainSceneHost(sessions: 8);
        LocalizationText.Language.Value = SystemLanguage.English;
        var label = Child(Current, "Highscore/Text").GetComponent<Label>()!;

        // The page stays open here, so the label has to pick up the new record by itself.
        GameData.SetWorldHighscore(WorldName.Summerland, 77);

        Assert.Equal("Best: 77", label.Text);
        // Shown again with the same best, in the language of then.
        LocalizationText.Language.Value = SystemLanguage.ChineseSimplified;
        // Leaving for the game page and coming back shows Start again, which writes the unchanged
        // 77 in the new language.
        ScreensManager.OpenScreen(ScreenName.Game, true);
        ScreensManager.OpenScreen(ScreenName.Start, true);
        Assert.Equal("最高分：77", label.Text);
    }

    /// <summary>
    /// Both switches are immediate, so the waits in the calling tests count from the moment the
    /// page opens.
    /// </summary>
    private static GameOverScreen OpenGameOver(MainSceneHost main)
    {
        ScreensManager.OpenScreen(ScreenName.Game, true);
        ScreensManager.OpenScreen(ScreenName.GameOver, true);
        return (GameOverScreen)Current;
    }

    [Fact]
    public void Before_the_sixth_session_the_game_over_page_has_only_its_core_elements_after_a_short_pause()
    {
        using var main = new MainSceneHost(sessions: 5);
        var page = OpenGameOver(main);
        // The button is still hidden at 0.2 seconds and present at 0.4, so the short pause ends
        // between the two.
        main.Game.Host.RunSeconds(0.2f);
        Assert.False(page.RestartButton!.SceneObject.ActiveSelf);

        main.Game.Host.RunSeconds(0.2f);

        Assert.True(page.RestartButton.SceneObject.ActiveSelf);
        Assert.False(Child(page, "RoundProgress").ActiveSelf);
        Assert.False(Child(page, "Highscore/Text").ActiveSelf);
        Assert.False(Child(page, "KingReward").ActiveSelf);
    }

    [Fact]
    public void From_the_sixth_session_a_ready_video_brings_the_chest_button_and_the_core_elements_a_second_later()
    {
        using var main = new MainSceneHost(sessions: 6);
        // Times one minute in the past make both the video and the king's gift due when the page
        // opens.
        GameSettings.NextAdTime.Value = UnbiasedTime.UtcNow.AddMinutes(-1);
        GameData.NextGiftTime.Value = UnbiasedTime.UtcNow.AddMinutes(-1);
        // The round's progress needs a follower still to rescue.
        FollowersData.Override[FollowerType.Elf] = new FollowerData { FollowerType = FollowerType.Elf, ObtainingType = FollowerObtainingType.StrictPhase, FollowerRescueDistance = 500 };
        var page = OpenGameOver(main);

        // At half a second the extra elements are up while the restart button is not. The next
        // wait brings the total to 1.1 seconds, just past the longer delay of the core elements.
        main.Game.Host.RunSeconds(0.5f);
        Assert.True(Child(page, "WatchAd").ActiveSelf);
        Assert.True(Child(page, "KingReward").ActiveSelf);
        Assert.True(Child(page, "RoundProgress").ActiveSelf);
        Assert.False(page.RestartButton!.SceneObject.ActiveSelf);
        main.Game.Host.RunSeconds(0.6f);

        Assert.True(page.RestartButton.SceneObject.ActiveSelf);
        Assert.True(Child(page, "Highscore/Text").ActiveSelf);
    }

    [Fact]
    public void The_kings_reward_resets_the_round_into_the_shop_with_the_start_page_behind()
    {
        using var main = new MainSceneHost(sessions: 6);
        GameData.NextGiftTime.Value = UnbiasedTime.UtcNow.AddMinutes(-1);
        // Set to true beforehand, so that finding it false at the end shows it was cleared on the
        // way to the shop.
        StartScreen.CanDisplayPopup = true;
        var page = OpenGameOver(main);
        main.Game.Host.RunSeconds(1.5f);

        UiFixture.Tap(main.Game, Child(page, "KingReward").GetComponent<ButtonComponent>()!);
        main.Step(30);

        Assert.Equal(ScreenName.Shop, Current.ScreenName);
        Assert.False(StartScreen.CanDisplayPopup);
        // The flag must be down again after it has served, or the next reset would open the shop
        // as well.
        Assert.False(ScreensManager.IsShopScreenMandatoryAfterReset);
        // The back key leads to Start and not to the game-over page, which the reset has dropped
        // from the stack.
        UiFixture.Back(main.Game);
        main.Step(30);
        Assert.Equal(ScreenName.Start, Current.ScreenName);
    }
}
