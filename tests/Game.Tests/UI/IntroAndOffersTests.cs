/*
 * Checks the intro page, the level's intro blocks, the offers on the game-over page and the Lunar
 * New Year page. Each test builds its own MainSceneHost, because the cases change global game data
 * such as balances, unlocked characters and the language. Most of them open a page, put the data
 * in place, and only then activate the component under test, so that it sets itself up from those
 * values. Purchases and rewards are checked through the balance in GameData as well as through
 * what the page shows.
 */
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Components;
using Korvane.UI.Screens;

namespace Korvane.Game.Tests.UI;

/// <summary>The intro page's follower and spell introductions, and the game-over offers chosen and paid by their rules.</summary>
public sealed class IntroAndOffersTests
{
    /// <summary>
    /// The page need not be open: the intro test fetches its page while another one is current. The
    /// cast throws if the name belongs to a page of another type.
    /// </summary>
    private static T Page<T>(ScreenName name) where T : Screen => (T)ScreensManager.FindScreen(name)!;

    /// <summary>
    /// The path may go down several levels, as in "Sheet/Progress/Count". A missing child fails
    /// here with a null reference, so renaming an object in a prefab breaks these tests.
    /// </summary>
    private static SceneObject Child(Component page, string path) => page.Transform.Find(path)!.SceneObject;

    private static GameOverScreen GameOver(MainSceneHost main)
    {
        ScreensManager.OpenScreen(ScreenName.GameOver, true);
        // One frame lets the opened page set itself up before callers search it for components.
        main.Step();
        return Page<GameOverScreen>(ScreenName.GameOver);
    }

    [Theory]
    [InlineData(ScreenName.Start, true)]
    [InlineData(ScreenName.Tower, false)]
    public void The_intro_shows_curtains_for_a_follower_and_the_banner_for_a_spell_once_the_camera_arrives(ScreenName from, bool follower)
    {
        using var main = new MainSceneHost(sessions: 8);
        var intro = Page<IntroScreen>(ScreenName.Intro);
        // The next follower to meet, shown on a lone island.
        FollowersData.Override[FollowerType.Princess] = new FollowerData
        {
            FollowerType = FollowerType.Princess,
            ObtainingType = FollowerObtainingType.StrictPhase,
            IntroBlock = new IntroLevelBlockReference("Summerland/Blocks/IntroIsland"),
        };
        // The start page needs no opening: it is where a new host already stands.
        if (from != ScreenName.Start)
            ScreensManager.OpenScreen(from, true);
        // Both cases begin with 0, so the choice between curtains and banner comes from the page
        // the intro was opened from, not from this number.
        GameController.Instance.IntroBlock = 0;

        ScreensManager.OpenScreen(ScreenName.Intro, true);
        main.Step();
        // Opened from another page: the hero gets its exclamation mark.
        var mark = Assets.Scripts.Player.Characters.CommonCharactersParameters.ExclamationMark!.GetComponent<SpriteRenderer>()!.Sprite;
        Assert.Contains(GameController.PlayerCharacter!.GetComponentsInChildren<SpriteRenderer>(true), r => ReferenceEquals(r.Sprite, mark));
        // The tap area waits for the camera.
        Assert.False(intro.TapButton!.IsInteractive);
        Assert.Equal(follower, Child(intro, "Curtains").ActiveSelf);
        // The flight has no fixed length here, so the test waits for the result. RunUntil gives
        // false when the limit runs out, which fails the assert.
        Assert.True(main.Game.Host.RunUntil(() => intro.TapButton.IsInteractive, 1200));

        // From the tower there are no curtains: the spell banner shows instead.
        Assert.Equal(!follower, Child(intro, "SpellBanner").ActiveSelf);
        UiFixture.Tap(main.Game, intro.TapButton);
        // The intro ends on the start page in both cases, even when it was opened from the tower.
        Assert.True(main.Game.Host.RunUntil(() => ScreensManager.CurrentScreen is { ScreenName: ScreenName.Start }, 1200));
    }

    /// <summary>
    /// Number 0 picks the next follower's island, set through the override below. A spell's number
    /// picks the spell block, whose item must carry that same spell.
    /// </summary>
    [Theory]
    [InlineData(0, "IntroIsland")]
    [InlineData((int)SpellType.Meteor, "IntroSpell")]
    public void The_camera_arriving_at_an_intro_block_sets_the_intro_number_to_0(int introNumber, string block)
    {
        using var main = new MainSceneHost(sessions: 8);
        FollowersData.Override[FollowerType.Princess] = new FollowerData
        {
            FollowerType = FollowerType.Princess,
            ObtainingType = FollowerObtainingType.StrictPhase,
            IntroBlock = new IntroLevelBlockReference("Summerland/Blocks/IntroIsland"),
        };
        var level = LevelController.Instance;
        var arrived = false;
        void OnArrived() => arrived = true;
        CameraMover.CameraSetToIsland += OnArrived;
        try
        {
            level.ShowIntroBlock(introNumber);
            Assert.StartsWith(block, level.IntroBlock!.SceneObject.Name, StringComparison.Ordinal);
            if (introNumber > 0)
                Assert.Equal(SpellType.Meteor, ((Korvane.Level.SpellIntroLevelBlock)level.IntroBlock).SpellItem!.SpellData!.SpellType);
            // The number is kept while the camera is on its way and turns 0 only on arrival, so it
            // is read once before and once after.
            Assert.Equal(introNumber, level.IntroBlockNumber);

            Assert.True(main.Game.Host.RunUntil(() => arrived, 600));
            Assert.Equal(0, level.IntroBlockNumber);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test and be called
            // by later ones; the finally removes it even when an assert fails.
            CameraMover.CameraSetToIsland -= OnArrived;
        }
        // So the end of any intro the camera reached waits a day for the next one.
        level.ReturnToBegin();
        Assert.True(main.Game.Host.RunUntil(() => level.IntroBlock is null, 600));
        // The time was set a day ahead a little earlier, so slightly less than 24 hours remain.
        // The lower bound of 23.9 allows six minutes for the run itself.
        Assert.InRange((GameData.Common.NextIntroTime - UnbiasedTime.UtcNow).TotalHours, 23.9, 24);
        Assert.Empty(main.Game.Errors);
    }

    [Fact]
    public void The_game_over_video_counts_down_its_daily_allowance_and_pays_by_icons()
    {
        using var main = new MainSceneHost(sessions: 8);
        main.Native.Answers["Android_RewardVideoIsAvailable"] = true;
        var page = GameOver(main);
        var video = page.GetComponentInChildren<GameOverVideoComponent>(true)!;
        GameData.Shop.ShopItemVideoNum = 10;
        // Putting the last check a day back makes the later date assert mean something: it holds
        // only if the code under test writes today's date.
        GameData.Shop.CheckShopDateTime = UnbiasedTime.Now.AddDays(-1);
        video.SceneObject.SetActive(true);
        var label = Child(video, "Text").GetComponent<Label>()!;
        Assert.EndsWith("10", label.Text);
        var crowns = (int)GameData.Resources.Crowns.Value;

        // The handler is called directly, without showing an ad. The allowance falls from 10 to 9
        // inside the call, but the crowns are still on their icons.
        video.OnAdFinished!();

        Assert.EndsWith("9", label.Text);
        Assert.Equal(UnbiasedTime.Now.Date, GameData.Shop.CheckShopDateTime.Date);
        Assert.Equal(crowns, (int)GameData.Resources.Crowns.Value);
        Assert.NotEmpty(ResourceRewardEffect.Instance.InFlight);
        // Pays the icons in flight at once instead of waiting for them to land; together they
        // carry exactly 50 crowns.
        ResourceRewardEffect.Instance.ApplyAll();
        Assert.Equal(crowns + 50, (int)GameData.Resources.Crowns.Value);
        // With the allowance used up the offer is gone, although the platform still answers that a
        // video is available.
        GameData.Shop.ShopItemVideoNum = 0;
        Assert.False(GameOverVideoComponent.IsAvailable);
    }

    /// <summary>
    /// The price is 300, so the two cases are one star short and exactly enough.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void The_red_dragon_costs_the_stars_its_label_shows(int stars, bool bought)
    {
        using var main = new MainSceneHost(sessions: 8);
        var button = GameOver(main).GetComponentInChildren<BuyCharacterButton>(true)!;
        GameData.Resources.Stars.Value = stars;
        // The character is chosen before the button is activated and shown, so the label checked
        // below is this character's price.
        button.SetCharacter(GameSettings.CharacterIds.RedDragon);
        button.SceneObject.SetActive(true);
        button.Show();
        Assert.Equal(Money.ToString(300, ResourceType.Stars), Child(button, "Price").GetComponent<Label>()!.Text);

        button.PerformClick();

        Assert.Equal(bought, CharacterLookup.IsUnlocked(GameSettings.CharacterIds.RedDragon));
        // A purchase takes 300 - 300 = 0. A refused one leaves all 299 stars and opens the deficit
        // window instead.
        Assert.Equal(bought ? 0 : stars, (int)GameData.Resources.Stars.Value);
        Assert.Equal(!bought, WindowsManager.ResourceDeficitWindow.IsShown);
        if (!bought)
            return;
        // Once owned, another click does nothing and the button has nothing left to sell.
        GameData.Resources.Stars.Value = 1000;
        // With 1000 stars a second purchase could be paid for, so an unchanged balance shows that
        // ownership stops it.
        button.PerformClick();
        Assert.Equal(1000, (int)GameData.Resources.Stars.Value);
        Assert.False(button.TrySetRandomNotOwnedCharacter());
    }

    [Fact]
    public void Test_drives_fill_as_many_buttons_as_there_are_locked_characters_to_try()
    {
        using var main = new MainSceneHost(sessions: 8);
        var container = GameOver(main).GetComponentInChildren<TestDriveContainer>(true)!;
        container.SceneObject.SetActive(true);
        var helmets = GameSettings.TestDriveHelmets.Select(h => h.Id).ToList();
        // Unlocking all but the first two leaves two characters to try for the three buttons, so
        // one button must stay hidden.
        foreach (var id in helmets.Skip(2))
            GameData.Characters.Unlock(id);

        Assert.True(container.SetupCharacters());

        var shown = container.Buttons.Where(b => b.SceneObject.ActiveSelf).Select(b => b.CharacterId).ToList();
        Assert.Equal(2, shown.Count);
        // Both sides are sorted, because which button gets which character is not part of the
        // rule.
        Assert.Equal(helmets.Take(2).Order(), shown.Order());
        // The ad tags go by the button's place, so the hidden third button has one too.
        Assert.Equal(["TestDriveCharacter0", "TestDriveCharacter1", "TestDriveCharacter2"], container.Buttons.Select(b => b.AdTag));
        foreach (var id in helmets.Take(2))
            GameData.Characters.Unlock(id);
        Assert.False(container.SetupCharacters());
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, false, false, true)]
    [InlineData(SystemLanguage.Russian, true, true, false)]
    [InlineData(SystemLanguage.English, true, false, false)]
    public void Follow_us_offers_the_networks_of_the_players_language(SystemLanguage language, bool facebook, bool vk, bool weibo)
    {
        using var main = new MainSceneHost(sessions: 8);
        var follow = GameOver(main).GetComponentInChildren<FollowUsComponent>(true)!;
        // The language is set before the component is activated, and the links must be right
        // without a step.
        LocalizationText.Language.Value = language;
        follow.SceneObject.SetActive(true);

        Assert.Equal((facebook, vk, weibo), (Child(follow, "Facebook").ActiveSelf, Child(follow, "VK").ActiveSelf, Child(follow, "Weibo").ActiveSelf));
    }

    /// <summary>
    /// The shorter side becomes 300 and the longer one follows the ratio: 1920 * 300 / 1080 =
    /// 533.33, whichever way the picture is turned.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 533.33f, 300f)]
    [InlineData(1080, 1920, 300f, 533.33f)]
    public void The_death_screenshot_keeps_its_shorter_side(int width, int height, float expectedWidth, float expectedHeight)
    {
        using var main = new MainSceneHost(sessions: 8);
        var container = GameOver(main).GetComponentInChildren<ScreenshotContainer>(true)!;

        container.Show(new RenderTexture(width, height));

        var size = RectTransform.Of(container.SceneObject).SizeDelta;
        Assert.Equal(expectedWidth, size.X, 0.01f);
        Assert.Equal(expectedHeight, size.Y, 0.01f);
        Assert.True(container.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_lunar_new_year_page_closes_itself_once_the_event_is_over()
    {
        using var main = new MainSceneHost(sessions: 8);

        // No finish time is set here, unlike in the countdown test; the event counts as over, and
        // the page must be gone within forty frames.
        ScreensManager.OpenScreen(ScreenName.LunarNewYear, true);
        main.Step(40);

        Assert.Equal(ScreenName.Start, ScreensManager.CurrentScreen!.ScreenName);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void The_lunar_new_year_page_counts_down_and_starts_a_run_only_with_enough_coins(int extraCoins, bool interactive)
    {
        using var main = new MainSceneHost(sessions: 8);
        LocalizationText.Language.Value = SystemLanguage.English;
        // The extra 500 ms keep the text steady: the countdown shows whole seconds, so it still
        // reads 03:04:05 while less than half a second has passed.
        LunarNewYearScreen.LunarNewYearFinishDateTime = UnbiasedTime.UtcNow + new TimeSpan(2, 3, 4, 5, 500);
        var required = GameSettings.BalloonsParadeRequiredCoinsCount;
        // One coin short and exactly enough: the required count itself is sufficient.
        GameData.LunarNewYear.Coins = required + extraCoins;
        var page = Page<LunarNewYearScreen>(ScreenName.LunarNewYear);

        ScreensManager.OpenScreen(ScreenName.LunarNewYear, true);
        main.Step();

        Assert.Equal(interactive, page.StartButton!.IsInteractive);
        Assert.Equal($"{required + extraCoins}/{required}", Child(page, "Sheet/Progress/Count").GetComponent<Label>()!.Text);
        Assert.Equal("Ends in 2d 03:04:05", Child(page, "Sheet/Timeout/Text").GetComponent<Label>()!.Text);
    }
}
