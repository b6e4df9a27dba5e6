/*
 * Drives the tower page on a whole main scene and checks what it shows against GameData.Tower.
 * Tests set level, coins or skin parts first, open the page, press buttons or flip toggles through
 * its components, and then read both the labels and the game data behind them. A press takes
 * effect in the data during the call, while layout and screen changes need frames, which
 * _main.Step supplies. Level numbers start at zero: the block of Level n is the one that builds
 * level n + 1, and the block at MaxLevel is a promise with no price.
 */
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.TowerComponents;
using Korvane.UI;
using Korvane.UI.Components;
using Korvane.UI.Screens;
using Korvane.UI.Screens.Tower;

namespace Korvane.Game.Tests.Meta;

/// <summary>The tower page: its storeys, building levels, spell power and skins, on the main scene.</summary>
public sealed class TowerScreenTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 8);

    public void Dispose() => _main.Dispose();

    /// <summary>
    /// Looked up again at each use, so that a test which leaves the page and returns reads the
    /// screen the manager holds now. The cast fails if the page has not been created yet, so open
    /// it first.
    /// </summary>
    private static TowerScreen Page => (TowerScreen)ScreensManager.FindScreen(ScreenName.Tower)!;

    /// <summary>
    /// Thirty frames let the opening run its course before the page is read. A test that needs the
    /// very first frames opens the screen itself.
    /// </summary>
    private TowerScreen Open()
    {
        ScreensManager.OpenScreen(ScreenName.Tower, true);
        _main.Step(30);
        return Page;
    }

    /// <summary>
    /// Finds a block by its Level and not by its place in the list, because the list runs from the
    /// top down: LevelBlocks[0] is the block of MaxLevel.
    /// </summary>
    private static TowerScreenLevel Block(int level) => Page.LevelBlocks.First(b => b.Level == level);

    /// <summary>
    /// The path is relative to the component's own transform. A renamed or moved child ends the
    /// test here with a null reference.
    /// </summary>
    private static SceneObject Child(Component root, string path) => root.Transform.Find(path)!.SceneObject;

    /// <summary>
    /// A block offers its build when the button's object is switched on. Whether the button can be
    /// pressed is a separate matter, IsInteractive.
    /// </summary>
    private static bool Offers(TowerScreenLevel block) => block.BuildButton!.SceneObject.ActiveSelf;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_first_showing_scrolls_the_storeys_no_further_than_their_column_lets_them(int width, int height)
    {
        // The size is set and given two frames before the page opens, so that the first layout is
        // already made for this orientation.
        _main.Game.Runtime.ScreenSize = new System.Numerics.Vector2(width, height);
        _main.Step(2);
        ScreensManager.OpenScreen(ScreenName.Tower, true);
        _main.Step(2);
        // The strip of tabs is centred on the spells at once, not sprung back from a guess.
        var strip = RectTransform.Of(Page.LevelBlocks[0].Transform.Parent!.Parent!.Parent!.SceneObject);
        // A strip twice as wide as its parent gives (2w - w) / 2, half a view: 640 for a parent
        // 1280 wide. It is read after two frames, when a strip still springing into place would be
        // off by more than 1.
        Assert.Equal((strip.Rect.Width - strip.ParentRectTransform!.Rect.Width) / 2f, strip.AnchoredPosition.X, 1f);
        // With the two frames above this makes thirty, as many as Open gives.
        _main.Step(28);
        var page = Page;
        var content = RectTransform.Of(page.LevelBlocks[0].Transform.Parent!.SceneObject);
        var column = content.WorldRect;
        var view = RectTransform.Of(content.Transform.Parent!.SceneObject).WorldRect;

        // The list always covers its column: no empty band at either end, the first level at the bottom.
        Assert.True(column.Y <= view.Y + 1f && column.YMax >= view.YMax - 1f, $"{column} in {view}");
        Assert.InRange(RectTransform.Of(Block(0).SceneObject).WorldRect.Y, view.Y - 1f, view.Y + 1f);
    }

    [Fact]
    public void Setting_a_blocks_foreground_position_moves_the_left_edge_of_its_cover_and_of_its_second_child()
    {
        Open();
        var block = Block(0);
        var cover = RectTransform.Of(block.Foreground!);
        var second = RectTransform.Of(block.Transform.GetChild(1).SceneObject);
        // Kept from before the call, since the call may move the left edge of the second child but
        // must leave its lower edge where it was.
        var y = second.OffsetMin.Y;

        block.SetForgroundPos(36f);

        Assert.Equal(new System.Numerics.Vector2(36f, 0f), cover.OffsetMin);
        Assert.Equal(new System.Numerics.Vector2(36f, y), second.OffsetMin);
    }

    [Fact]
    public void The_storeys_run_from_the_top_promise_down_to_the_first_level()
    {
        var page = Open();
        // Levels run from 0 to max inclusive, so the page holds max + 1 blocks.
        var max = GameData.Tower.MaxLevel;

        Assert.Equal(Enumerable.Range(0, max + 1).Reverse(), page.LevelBlocks.Select(b => b.Level));
        // Object names count from one and levels from zero: the block of Level 0 is named with the
        // prefix and 1.
        Assert.Equal(Enumerable.Range(1, max + 1).Reverse().Select(n => TowerScreen.BlockNamePrefix + n), page.LevelBlocks.Select(b => b.SceneObject.Name));
        // The top block: one tile of things to come, no price.
        var top = Block(max);
        Assert.Null(top.Spells.Single().SpellData);
        Assert.Equal("", Child(top, "Content/Cover/UpgradeLevel/Price").GetComponent<Label>()!.Text);
        // The spell-power tile sits in the storey under the top, and only there.
        Assert.Single(page.GetComponentsInChildren<SpellPowerItem>(true));
        Assert.NotNull(Block(max - 1).GetComponentInChildren<SpellPowerItem>(true));
        // Every other storey shows its own level's spells, in table order.
        for (var level = 0; level < max; level++)
            Assert.Equal(SpellsData.GetTowerLevelSpellsData(level + 1).Select(s => s.SpellType), Block(level).Spells.Select(t => t.SpellData!.SpellType));
    }

    [Fact]
    public void At_level_zero_every_storey_is_covered_and_only_the_first_offers_its_build()
    {
        Open();

        Assert.All(Page.LevelBlocks, b => Assert.True(b.Foreground!.ActiveSelf));
        // The offer belongs to the block whose Level equals the current tower level, here 0.
        Assert.Equal([0], Page.LevelBlocks.Where(Offers).Select(b => b.Level));
        Assert.Equal(GameData.Tower.GetLevelUpgradePrice(0).ToString(), Child(Block(0), "Content/Cover/UpgradeLevel/Price").GetComponent<Label>()!.Text);
        // The free spell of the first storey is the player's already.
        Assert.Equal(1, GameData.Tower.GetSpellLevel(SpellType.MagicSpear));
    }

    [Fact]
    public void Building_a_level_charges_it_once_uncovers_it_raises_the_tower_and_introduces_its_free_spell()
    {
        Open();
        var price = GameData.Tower.GetLevelUpgradePrice(0);
        // A hundred more than the price, so that exactly 100 must be left: a missed or doubled
        // charge would show in the remainder.
        GameData.Resources.Coins.Value = (int)price + 100;

        Block(0).BuildButton!.PerformClick();
        _main.Step();

        Assert.Equal(100, (int)GameData.Resources.Coins.Value);
        Assert.Equal(1, (int)GameData.Tower.CurrentLevel.Value);
        Assert.False(Block(0).Foreground!.ActiveSelf);
        Assert.Single(GameController.Instance.Tower!.TowerBlocks);
        // With the level now 1, the offer has moved one storey up.
        Assert.Equal([1], Page.LevelBlocks.Where(Offers).Select(b => b.Level));
        // The introduction of the new spell comes up some frames after the purchase, not within
        // the press.
        _main.Step(40);
        Assert.Equal(ScreenName.Intro, ScreensManager.CurrentScreen!.ScreenName);

        // A press that reaches the bought block again buys nothing.
        Block(0).BuildButton!.IsInteractive = true;
        // The button has just been made interactive by hand, so the refusal has to come from the
        // purchase itself and not from a disabled button.
        Block(0).BuildButton!.PerformClick();
        Assert.Equal(100, (int)GameData.Resources.Coins.Value);
        Assert.Equal(1, (int)GameData.Tower.CurrentLevel.Value);
    }

    [Fact]
    public void A_level_too_dear_opens_the_deficit_window_and_charges_nothing()
    {
        Open();
        GameData.Resources.Coins.Value = 10;

        Block(0).BuildButton!.PerformClick();

        Assert.Equal(10, (int)GameData.Resources.Coins.Value);
        Assert.Equal(0, (int)GameData.Tower.CurrentLevel.Value);
        Assert.True(WindowsManager.ResourceDeficitWindow.IsShown);
    }

    [Fact]
    public void The_whole_tower_offers_no_more_building_and_sells_spell_power()
    {
        // Set before opening, so the page is first shown with the tower complete.
        GameData.Tower.CurrentLevel.Value = GameData.Tower.MaxLevel;
        Open();

        Assert.DoesNotContain(Page.LevelBlocks, Offers);
        // Blocks 0 to MaxLevel - 1 are built and uncovered. The top one stays covered, as nothing
        // can be built there.
        Assert.Equal([GameData.Tower.MaxLevel], Page.LevelBlocks.Where(b => b.Foreground!.ActiveSelf).Select(b => b.Level));
        var power = Page.GetComponentInChildren<SpellPowerItem>(true)!;
        Assert.True(Child(power, "Available").ActiveSelf);
        // The label tells the factor the next upgrade would give, not the present one: at power 0
        // it reads 1 + (0 + 1) * 0.2.
        Assert.Equal("1.2", Child(power, "Available/Factor").GetComponent<Label>()!.Text);

        GameData.Resources.Coins.Value = 1000;
        Child(power, "Available/Upgrade").GetComponent<ButtonComponent>()!.PerformClick();

        Assert.Equal(1, (int)GameData.Tower.Power);
        // The first upgrade costs one increment, and 1000 coins cover it.
        Assert.Equal(1000 - (int)GameSettings.TowerPowerUpgradePriceIncrement, (int)GameData.Resources.Coins.Value);
        Assert.Equal("1.4", Child(power, "Available/Factor").GetComponent<Label>()!.Text);
        Assert.Equal(GameData.Tower.PowerUpgradePrice.ToString(), Child(power, "Available/Upgrade/Text").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The text is 1 + (power + 1) * multiplier: power 4 with 0.1 gives 1.5. A whole result such as
    /// 1 + 5 * 0.2 must read "2", with no decimals.
    /// </summary>
    [Theory]
    [InlineData(0, 0.2f, "1.2")]
    [InlineData(1, 0.2f, "1.4")]
    [InlineData(4, 0.2f, "2")]
    [InlineData(4, 0.1f, "1.5")]
    public void The_power_factor_reads_plainly(int power, float multiplier, string text) =>
        Assert.Equal(text, SpellPowerItem.NextPowerFactor(power, multiplier));

    [Fact]
    public void Skins_show_their_parts_until_complete_then_a_switch_that_rebuilds_the_tower()
    {
        GameData.Tower.CurrentLevel.Value = 2;
        GameData.Tower.GetSkinData(TowerSkinId.Ice).CollectedPartsCount = 3;
        GameData.Tower.GetSkinData(TowerSkinId.Pagoda).CollectedPartsCount = 10;
        // The level was changed directly in the data, so the standing tower is taken down and
        // built again to have its two blocks.
        GameController.Instance.Tower!.RemoveBuiltTower();
        GameController.Instance.Tower.BuildTower();
        Open();
        var items = Page.SkinItems;
        var ice = items.First(i => i.Id == TowerSkinId.Ice);
        var stone = items.First(i => i.Id == TowerSkinId.Stone);
        var pagoda = items.First(i => i.Id == TowerSkinId.Pagoda);

        Assert.Equal(3, Child(ice, "Progress").GetComponent<LazyProgressComponent>()!.TargetValue);
        Assert.Equal(8, Child(ice, "Progress").GetComponent<LazyProgressComponent>()!.MaxValue);
        Assert.False(ice.SelectionToggle!.SceneObject.ActiveSelf);
        Assert.True(stone.SelectionToggle!.State.Value);
        // The chosen skin's toggle cannot be pressed, so a player cannot switch it off and be left
        // with no skin.
        Assert.False(stone.SelectionToggle.IsInteractive);
        Assert.False(pagoda.SelectionToggle!.State.Value);

        // Copied, so that the comparison below is with the blocks as they were. Setting a toggle
        // to the value it already has must not rebuild the tower.
        var before = GameController.Instance.Tower.TowerBlocks.ToList();
        stone.SelectionToggle.State.Value = true;
        Assert.Equal(before, GameController.Instance.Tower.TowerBlocks);

        pagoda.SelectionToggle.State.Value = true;
        _main.Step();

        Assert.Equal(TowerSkinId.Pagoda, GameData.Tower.SelectedSkinId);
        // The toggles exclude each other: choosing Pagoda has switched Stone off.
        Assert.False(stone.SelectionToggle.State.Value);
        Assert.All(GameController.Instance.Tower.TowerBlocks, b => Assert.StartsWith("PagodaBlock", b.Name));
        Assert.Equal(2, GameController.Instance.Tower.TowerBlocks.Count);
    }

    [Fact]
    public void Reopened_in_the_other_orientation_the_page_still_shows_its_spells()
    {
        Open();
        // The page is left before the screen turns, so it has to lay itself out for the new size
        // when it is shown again.
        ScreensManager.OpenScreen(ScreenName.Start, true);
        _main.Step(30);
        _main.Game.Runtime.ScreenSize = new System.Numerics.Vector2(720, 1280);
        _main.Step(30);
        Open();
        _main.Step(60);

        // The spells column is the strip's left half: centred, the strip sits half a view to the right.
        var tabs = RectTransform.Of(Child(Page, "Sheet/Tabs"));
        var strip = RectTransform.Of(Child(Page, "Sheet/Tabs/Strip"));
        Assert.Equal(tabs.Rect.Width / 2, strip.AnchoredPosition.X, 1f);
    }
}
