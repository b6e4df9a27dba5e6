/*
 * Drives the characters page and the windows around it as a player would, on the main scene with a
 * fresh save. Most tests write the needed state into the static GameData, open the page, select a
 * tile and tap a button, then compare the data, the panel and the current screen. State is written
 * before the page opens, and frames are stepped after each action because buttons and windows pop
 * in over time. Selecting a tile only previews its hero; the stored selection changes with the Use
 * or Equip button.
 */
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.Services.Ads;
using Korvane.UI;
using Korvane.UI.Screens;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.Meta;

/// <summary>The characters page with its tiles and panel, the upgrade, video and received windows, on the main scene.</summary>
public sealed class CharactersScreenTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 8);

    public void Dispose() => _main.Dispose();

    /// <summary>
    /// Looked up at each use, and null if the page is not in the scene, which would make a test
    /// fail at its first access.
    /// </summary>
    private static CharactersScreen Page => (CharactersScreen)ScreensManager.FindScreen(ScreenName.Characters)!;

    private CharactersScreen Open()
    {
        ScreensManager.OpenScreen(ScreenName.Characters, true);
        // The panel and the strip pop in first.
        _main.Step(30);
        return Page;
    }

    /// <summary>
    /// First throws when no tile carries the id, so a character missing from the strip fails here.
    /// </summary>
    private static CharacterItem Tile(string id) => Page.Items.First(i => i.Character!.Id == id);

    /// <summary>
    /// Paths are the child names in the screen and window assets. A renamed child makes Find return
    /// null, and the test stops here.
    /// </summary>
    private static SceneObject Child(Component root, string path) => root.Transform.Find(path)!.SceneObject;

    private static bool Visible(string path) => Child(Page, path).ActiveSelf;

    private static string Text(string path) => Child(Page, path).GetComponent<Label>()!.Text;

    // Tiles beyond the strip's visible part are scrolled to by the player: the tests select those directly.
    private void Select(string id)
    {
        Page.UpdateSelection(Tile(id));
        // Buttons that came pop in.
        _main.Step(20);
    }

    /// <summary>
    /// Goes through the game controller, the same way by which the equip test below brings up the
    /// received window, instead of writing to the data directly.
    /// </summary>
    private static void Grant(string id) => GameController.Instance.GrantCharacter(id, "");

    [Fact]
    public void Tiles_follow_the_list_and_show_each_characters_state()
    {
        // Ownership and level are in place before the page opens, so the tile is checked as first
        // shown.
        Grant("samurai_armor");
        GameData.Characters.SetCharacterLevel("samurai_armor", 3);
        var page = Open();

        Assert.Equal(GameSettings.CharactersList.Select(c => c.Id), page.Items.Select(i => i.Character!.Id));
        // Owned: no lock, the level in its badge, the picture in colour.
        var samurai = Tile("samurai_armor");
        Assert.False(Child(samurai, "Lock").ActiveSelf);
        Assert.True(Child(samurai, "Level").ActiveSelf);
        Assert.Equal("3", Child(samurai, "Level/Text").GetComponent<Label>()!.Text);
        Assert.Same(GameSettings.UIDefaultMaterial, Child(samurai, "Picture").GetComponent<Image>()!.Material);
        // Locked: the padlock, no level, greyed.
        var dragon = Tile(GameSettings.CharacterIds.RedDragon);
        Assert.True(Child(dragon, "Lock").ActiveSelf);
        Assert.False(Child(dragon, "Level").ActiveSelf);
        Assert.Same(GameSettings.UIGrayscaleMaterial, Child(dragon, "Picture").GetComponent<Image>()!.Material);
        // The page opens on the selected character.
        Assert.Same(Tile(GameSettings.CharacterIds.DefaultKnight), page.SelectedItem);
    }

    /// <summary>
    /// The second value is a plain word that the test turns into saved state. A word without a case
    /// there, such as "level 1" or "locked", runs on the untouched fresh save, so a misspelt state
    /// would go unnoticed.
    /// </summary>
    public static TheoryData<string, string, string> PanelCases => new()
    {
        // character, how it stands, the buttons shown (Use Upgrade Buy Ad)
        { "knight", "level 1", "Use Upgrade" },
        { "knight", "top level", "Use" },
        { "red_dragon_armor", "locked", "Buy" },
        { "red_dragon_armor", "test drive", "Buy" },
        { "paladin_armor", "2 videos", "Ad" },
        { "gladiator_armor", "locked", "Buy" },
        { "santa_armor", "locked", "" },
    };

    [Theory]
    [MemberData(nameof(PanelCases))]
    public void The_panel_offers_what_fits_the_selected_character(string id, string state, string buttons)
    {
        switch (state)
        {
            case "top level":
                GameData.Characters.SetCharacterLevel(id, GameSettings.MaxCharacterLevel);
                break;
            case "test drive":
                // A test drive unlocks the character as well, yet the panel still offers it for
                // sale: being unlocked is not the same as being owned.
                GameData.Characters.TestDriveCharacterId = id;
                GameData.Characters.Unlock(id);
                break;
            case "2 videos":
                GameData.Characters.SetCharacterWatchedAdsCount(id, 2);
                break;
        }
        Open();
        Select(id);

        // The names are tested in a fixed order, so the expected text must list the buttons in
        // that order; no visible button gives an empty text.
        var shown = new[] { "Use", "Upgrade", "Buy", "Ad" }.Where(b => Visible("Panel/" + b));
        Assert.Equal(buttons, string.Join(" ", shown));
        // The stand previews the tile's character.
        Assert.Equal(id, GameController.PlayerCharacter!.Id);
        // Two videos watched out of the five needed.
        if (id == "paladin_armor")
            Assert.Equal("2/5", Text("Panel/Ad/Count"));
        if (buttons == "Buy")
            Assert.Equal(GameSettings.CharactersList.First(c => c.Id == id).PriceData.Price.ToString(), Text("Panel/Buy/Text"));
    }

    [Fact]
    public void A_stored_level_of_zero_shows_the_initial_level_and_its_weapons()
    {
        Grant("samurai_armor");
        // Zero lies below any real level, so the panel has to fall back to the character's initial
        // level for both the number and the weapons.
        GameData.Characters.SetCharacterLevel("samurai_armor", 0);
        Open();
        Select("samurai_armor");

        var samurai = GameSettings.CharactersList.First(c => c.Id == "samurai_armor");
        Assert.Equal(samurai.InitialLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), Text("Panel/Level/Value"));
        var icons = samurai.GetCharacterLevelWeapons(samurai.InitialLevel).Select(w => w.WeaponPaletteIcon).ToList();
        // Compares the two slots in order with the weapons of that level, so a different number of
        // weapons or a swapped pair fails too.
        Assert.Equal(icons, new[] { "Slot1", "Slot2" }.Select(s => Child(Page, $"Panel/Weapons/{s}/Icon").GetComponent<Image>()!.Sprite));
        Assert.False(Visible("Panel/Weapons/Slot3"));
    }

    /// <summary>
    /// The price is 300 stars: with exactly 300 the purchase succeeds and leaves 0, while 299 is
    /// one short and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(300, true)]
    [InlineData(299, false)]
    public void The_red_dragon_is_bought_for_its_price_or_the_deficit_window_opens(int stars, bool bought)
    {
        GameData.Resources.Stars.Value = stars;
        Open();
        Select(GameSettings.CharacterIds.RedDragon);

        UiFixture.Tap(_main.Game, Child(Page, "Panel/Buy").GetComponent<ButtonComponent>()!);
        _main.Step(2);

        Assert.Equal(bought ? 0 : stars, (int)GameData.Resources.Stars.Value);
        // The data, both windows, the tile's lock and the panel must agree: just one of the two
        // windows opens, depending on the stars.
        Assert.Equal(bought, GameData.Characters.IsCollected(GameSettings.CharacterIds.RedDragon));
        Assert.Equal(bought, WindowsManager.CharacterReceivedWindow.IsShown);
        Assert.Equal(!bought, WindowsManager.ResourceDeficitWindow.IsShown);
        // Bought: the tile and the panel follow on the next frame.
        Assert.Equal(!bought, Child(Tile(GameSettings.CharacterIds.RedDragon), "Lock").ActiveSelf);
        Assert.Equal(bought, Visible("Panel/Use"));
    }

    [Fact]
    public void A_trophy_priced_character_is_bought_through_the_game_server()
    {
        // The server holds the trophies; with no server to answer, nothing is charged or granted.
        GameData.Resources.Trophies.Value = 200;
        // Records the ids of started purchases, which shows that the tap reached the purchaser
        // although nothing was granted.
        var started = new List<string>();
        Assets.Scripts.Services.Purchaser.PurchaseStarted += started.Add;
        Open();
        Select("gladiator_armor");

        UiFixture.Tap(_main.Game, Child(Page, "Panel/Buy").GetComponent<ButtonComponent>()!);
        // The failed connection is reported some frames after the tap, not at once.
        _main.Step(30);

        Assert.Equal(["gladiator_armor"], started);
        Assert.Equal(200, (int)GameData.Resources.Trophies.Value);
        Assert.False(GameData.Characters.IsCollected("gladiator_armor"));
        Assert.True(WindowsManager.NoConnectionWindow.IsShown);
    }

    [Fact]
    public void A_hero_chosen_on_the_page_plays_the_next_round_from_the_start_page()
    {
        // The hero is owned but not selected, so the page can offer Use for it.
        Grant("samurai_armor");
        var start = (StartScreen)ScreensManager.FindScreen(ScreenName.Start)!;
        UiFixture.Tap(_main.Game, Child(start, "Characters").GetComponent<ButtonComponent>()!);
        _main.Step(40);
        Assert.Same(Page, ScreensManager.CurrentScreen);
        // A preview alone chooses nothing.
        Select(GameSettings.CharacterIds.RedDragon);
        Select("samurai_armor");
        Assert.Equal(GameSettings.CharacterIds.DefaultKnight, GameData.Characters.SelectedCharacterId);
        // Kept to check later that choosing the hero leaves this very object on the stand and does
        // not create another.
        var previewed = GameController.PlayerCharacter!;
        // The previewed hero is kept, as a new one of the character made in the same frame.
        SceneObject? fresh = null;
        var use = Child(Page, "Panel/Use").GetComponent<ButtonComponent>()!;
        // Runs with the same tap as the button's own handler, so both heroes start from the same
        // frame. The ??= makes a single copy even if the listener is called more than once.
        Action<ButtonComponent> alongside = _ => fresh ??= _main.Game.Runtime.Instantiate(previewed.SceneObject.Origin!, previewed.Transform.Position, System.Numerics.Quaternion.Identity);
        ButtonComponent.Subscribe(use, alongside);
        UiFixture.Tap(_main.Game, use);
        ButtonComponent.Unsubscribe(use, alongside);
        _main.Step(2);
        Assert.NotNull(fresh);
        Assert.Same(previewed, GameController.PlayerCharacter);
        // The kept hero must match a newly made one in its state and its listeners, or leftovers
        // of the preview would be carried into the round.
        Assert.Equal(Round.StateDump.Of(fresh), Round.StateDump.Of(previewed.SceneObject));
        Assert.Equal(Round.StateDump.Listeners(fresh), Round.StateDump.Listeners(previewed.SceneObject));
        // The copy served only for the comparison; destroying it leaves the previewed hero alone
        // in the scene.
        _main.Game.Runtime.Destroy(fresh);
        // With the 2 frames above this makes 60, a second in which the start page returns.
        _main.Step(58);

        Assert.Equal("samurai_armor", GameData.Characters.SelectedCharacterId);
        Assert.Same(start, ScreensManager.CurrentScreen);
        Assert.Equal("samurai_armor", GameController.PlayerCharacter!.Id);
        UiFixture.Tap(_main.Game, start.TapToStart!);
        _main.Step(120);
        Assert.True(GameController.isGameStarted);
        Assert.Equal("samurai_armor", GameController.PlayerCharacter!.Id);
    }

    [Fact]
    public void Previews_end_with_the_page_and_only_a_trip_to_the_shop_keeps_the_tile()
    {
        Open();
        Select("santa_armor");
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        _main.Step(30);
        // Leaving the page puts the selected hero back on the stand, even though the shop trip
        // keeps the tile.
        Assert.Equal(GameSettings.CharacterIds.DefaultKnight, GameController.PlayerCharacter!.Id);

        ScreensManager.OpenPreviousScreen();
        _main.Step(30);
        Assert.Same(Tile("santa_armor"), Page.SelectedItem);

        ScreensManager.OpenScreen(ScreenName.Start, true);
        _main.Step(30);
        Open();
        // Through the start page the remembered tile is dropped, and the page opens on the
        // selected character again.
        Assert.Same(Tile(GameSettings.CharacterIds.DefaultKnight), Page.SelectedItem);
    }

    /// <summary>
    /// Levels of this character improve its weapons in turn: going from 1 to 2 lights the first
    /// slot, from 2 to 3 the second.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void The_upgrade_window_lights_the_slot_the_next_level_improves(int level, int litSlot)
    {
        var samurai = GameSettings.CharactersList.First(c => c.Id == "samurai_armor");
        GameData.Characters.SetCharacterLevel(samurai.Id, level);
        var window = WindowsManager.CharacterUpgradeWindow;
        // Setup gives the window its character, whose level was stored above, and comes before
        // Show.
        window.Setup(samurai);
        window.Show();
        _main.Step(20);

        for (var slot = 0; slot < 2; slot++)
        {
            // Slots are numbered from 1 in the asset and from 0 in the loop. Only the side of the
            // next level has a lit slot; the present side stays dark.
            Assert.Equal(slot == litSlot, Child(window, $"Panel/Next/Weapons/Slot{slot + 1}/Light").ActiveSelf);
            Assert.False(Child(window, $"Panel/Now/Weapons/Slot{slot + 1}/Light").ActiveSelf);
        }
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), Child(window, "Panel/Now/Level/Text").GetComponent<Label>()!.Text);
        Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Child(window, "Panel/Next/Level/Text").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// One case succeeds: level 2 with 600 stars becomes level 3 with 300 left. The others change
    /// nothing: level 5 is the top, 100 stars are too few, and the samurai cannot be upgraded.
    /// </summary>
    [Theory]
    [InlineData("red_dragon_armor", 2, 600, 3, 300)]
    [InlineData("red_dragon_armor", 5, 600, 5, 600)]
    [InlineData("red_dragon_armor", 2, 100, 2, 100)]
    [InlineData("samurai_armor", 2, 600, 2, 600)]
    public void Only_the_red_dragon_is_upgraded_and_only_below_the_top_level(string id, int level, int stars, int levelAfter, int starsAfter)
    {
        Grant(id);
        GameData.Characters.SetCharacterLevel(id, level);
        GameData.Resources.Stars.Value = stars;
        var window = WindowsManager.CharacterUpgradeWindow;
        window.Setup(GameSettings.CharactersList.First(c => c.Id == id));
        window.Show();
        _main.Step(20);

        UiFixture.Tap(_main.Game, Child(window, "Panel/Upgrade").GetComponent<ButtonComponent>()!);

        Assert.Equal(levelAfter, GameData.Characters.GetCharacterLevel(id));
        Assert.Equal(starsAfter, (int)GameData.Resources.Stars.Value);
        // The window stays and shows the level it now has.
        Assert.True(window.IsShown);
        Assert.Equal(levelAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), Child(window, "Panel/Now/Level/Text").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Videos_count_up_and_the_last_one_grants_the_paladin_once_and_closes_the_offer()
    {
        // The test's native layer has to answer that a video is available before the ad button is
        // used.
        _main.Native.Answers["Android_RewardVideoIsAvailable"] = true;
        var paladin = GameSettings.CharactersList.First(c => c.Id == GameSettings.CharacterIds.Paladin);
        // Three of the five videos are already watched, so the loop below plays the fourth and the
        // fifth.
        GameData.Characters.SetCharacterWatchedAdsCount(paladin.Id, 3);
        var received = new List<string>();
        // Collects each grant, so a second one for the same character would show as an extra
        // entry.
        GameController.CharacterReceived += (id, _) => received.Add(id);
        Open();
        Select(paladin.Id);
        UiFixture.Tap(_main.Game, Child(Page, "Panel/Ad").GetComponent<ButtonComponent>()!);
        var window = WindowsManager.AdCharacterOfferWindow;
        Assert.True(window.IsShown);
        var ad = Child(window, "Panel/Ad").GetComponent<AdButtonComponent>()!;
        // The tag carries the character's id, which ties a finished video to the right character.
        Assert.Equal("CharacterAd_paladin_armor", ad.AdTag);

        for (var video = 4; video <= 5; video++)
        {
            // The click requests the video and the callback ends it. The frames between them let
            // the request and then the new count take effect.
            ad.PerformClick();
            _main.Step(2);
            AdManager.Instance.OnRewardedVideoFinished(true);
            _main.Step(2);
            Assert.Equal(video, GameData.Characters.GetCharacterWatchedAdsCount(paladin.Id));
            // The offer stays open after video 4 and closes with video 5, which completes the
            // count.
            Assert.Equal(video < 5, window.IsShown);
        }

        Assert.Equal(["paladin_armor"], received);
        Assert.True(GameData.Characters.IsCollected(paladin.Id));
        Assert.True(Visible("Panel/Use"));
    }

    [Fact]
    public void The_received_window_keeps_its_content_for_an_unknown_id()
    {
        var window = WindowsManager.CharacterReceivedWindow;
        // Assigning the id fills the window at once; it need not be shown for that.
        window.CharacterId = GameSettings.CharacterIds.RedDragon;
        var name = Child(window, "Panel/Name").GetComponent<TextLocalizator>()!;

        // An unknown id is logged and otherwise ignored, so the red dragon's name and its level 2
        // must still be there.
        window.CharacterId = "no_such_hero";

        Assert.Contains(CharacterReceivedWindow.NotFoundMessage + "no_such_hero", _main.Game.Errors);
        Assert.Equal(GameSettings.CharacterIds.RedDragon, name.LocalizationKey);
        Assert.Equal("2", Child(window, "Panel/Stand/Level/Text").GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Equipping_a_received_character_returns_from_the_page_or_resets_the_round_setup(bool fromCharacters)
    {
        // The way through the shop makes it the previous screen, so equipping from the page has to
        // lead back there and not to the start page.
        if (fromCharacters)
        {
            ScreensManager.OpenScreen(ScreenName.Shop, true);
            _main.Step(30);
            Open();
        }
        var resets = 0;
        // Subscribed before the grant, so no reset caused by the window or the tap is missed.
        GameController.Reset += () => resets++;
        GameData.Resources.Stars.Value = 300;
        // Imitates a purchase by hand: the 300 stars are charged for the price first, then the
        // character is granted.
        GameData.Resources.Charge(GameSettings.CharactersList.First(c => c.Id == GameSettings.CharacterIds.RedDragon).PriceData.Price);
        GameController.Instance.GrantCharacter(GameSettings.CharacterIds.RedDragon, "Shop");
        var window = WindowsManager.CharacterReceivedWindow;
        Assert.True(window.IsShown);
        _main.Step(20);

        UiFixture.Tap(_main.Game, Child(window, "Panel/Equip").GetComponent<ButtonComponent>()!);
        _main.Step(60);

        Assert.Equal(GameSettings.CharacterIds.RedDragon, GameData.Characters.SelectedCharacterId);
        Assert.Equal(GameSettings.CharacterIds.RedDragon, GameController.PlayerCharacter!.Id);
        Assert.Equal(fromCharacters ? ScreenName.Shop : ScreenName.Start, ScreensManager.CurrentScreen!.ScreenName);
        // From the page the return to the shop takes the place of the reset; from the start page
        // exactly one reset is expected.
        Assert.Equal(fromCharacters ? 0 : 1, resets);
    }
}
