/*
 * Opens the spell window at chosen spell levels and checks its prices, pips and panels, then buys
 * levels and switches the selected spell. Show stores the level and the spell data before it opens
 * the window, so the window draws from values already in place. Child, Text and Pip read the
 * result by path from the window's object tree, while purchases and selection are checked in
 * GameData. The selection runs both ways: the switch changes the tower's spell, and a change of
 * the tower's spell moves the switch.
 */
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.UI;
using Korvane.UI.Screens;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.Meta;

/// <summary>The spell window: what it shows at each spell level, buying levels, and the selected spell.</summary>
public sealed class SpellInformationWindowTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 8);

    public void Dispose() => _main.Dispose();

    private static SpellInformationWindow Window => WindowsManager.SpellInformationWindow;

    /// <summary>
    /// The null check is waived, so a path that finds nothing ends in a NullReferenceException and
    /// not in a failed assertion. Renaming an object in the window means changing the paths here.
    /// </summary>
    private static SceneObject Child(string path) => Window.Transform.Find(path)!.SceneObject;

    private static string Text(string path) => Child(path).GetComponent<Label>()!.Text;

    private void Show(SpellType type, int level)
    {
        GameData.Tower.SetSpellLevel(type, level);
        Window.SpellData = SpellsData.GetElementBySpellType(type);
        Window.Show();
        _main.Step(20);
    }

    /// <summary>
    /// Pips are numbered from 1, and white marks a level already reached: at level 2, pips 1 and 2
    /// are white and pip 3 is not.
    /// </summary>
    private static Color Pip(int i) => Child($"Panel/Pips/Pip{i}").GetComponent<Image>()!.Color;

    [Fact]
    public void A_locked_spell_shows_its_unlock_price_and_buying_it_opens_its_introduction()
    {
        Show(SpellType.Dive, 0);
        // LevelData is indexed by the current level, so entry 0 holds the price of going from
        // level 0 to 1, and entry 2 the price of level 3.
        var price = SpellsData.GetElementBySpellType(SpellType.Dive)!.LevelData[0].Price;

        Assert.True(Child("Panel/Buy/Unlock").ActiveSelf);
        Assert.Contains(price.ToString(), Text("Panel/Buy/Unlock"));
        Assert.False(Child("Panel/Buy/Upgrade").ActiveSelf);
        Assert.False(Child("Panel/LevelDescription").ActiveSelf);
        Assert.False(Child("Panel/Select").ActiveSelf);
        Assert.All([1, 2, 3], i => Assert.NotEqual(Color.White, Pip(i)));

        // Exactly the price is given, so the purchase must succeed with nothing to spare and leave
        // 0.
        GameData.Resources.Coins.Value = (int)price;
        UiFixture.Tap(_main.Game, Child("Panel/Buy").GetComponent<ButtonComponent>()!);
        _main.Step(30);

        Assert.Equal(0, (int)GameData.Resources.Coins.Value);
        Assert.Equal(1, GameData.Tower.GetSpellLevel(SpellType.Dive));
        Assert.False(Window.SceneObject.ActiveSelf);
        Assert.Equal(ScreenName.Intro, ScreensManager.CurrentScreen!.ScreenName);
    }

    [Fact]
    public void The_last_level_flashes_its_pip_and_the_buy_button_goes_a_moment_later()
    {
        Show(SpellType.Dive, 2);
        var row = SpellsData.GetElementBySpellType(SpellType.Dive)!;

        Assert.Equal(Color.White, Pip(1));
        Assert.Equal(Color.White, Pip(2));
        Assert.NotEqual(Color.White, Pip(3));
        Assert.Contains(row.LevelData[2].Price.ToString(), Text("Panel/Buy/Upgrade"));
        Assert.True(Child("Panel/Select").ActiveSelf);
        Assert.True(Child("Panel/LevelDescription").ActiveSelf);

        GameData.Resources.Crowns.Value = 100;
        Child("Panel/Buy").GetComponent<ButtonComponent>()!.PerformClick();

        Assert.Equal(3, GameData.Tower.GetSpellLevel(SpellType.Dive));
        Assert.Equal(SpellInformationWindow.FlashState, Child("Panel/Pips/Pip3").GetComponent<Animator>()!.CurrentState.Name);
        // This has to be checked before the scene is stepped: the level and the flash change
        // within the click, while the button is still there and goes only during the following
        // steps.
        Assert.True(Child("Panel/Buy").ActiveSelf);
        _main.Step(12);
        Assert.False(Child("Panel/Buy").ActiveSelf);
        Assert.True(Window.IsShown);
    }

    [Fact]
    public void The_switch_takes_the_spell_into_battle_and_mirrors_a_choice_made_elsewhere()
    {
        Show(SpellType.Dive, 1);
        var selector = Window.SpellSelector!;
        Assert.False(selector.State.Value);

        // Setting the state by hand counts as the player's choice, so it selects the spell and
        // also closes the window.
        selector.State.Value = true;
        _main.Step(30);

        Assert.Equal(SpellType.Dive, GameData.Tower.SelectedSpellType.Value);
        Assert.False(Window.SceneObject.ActiveSelf);

        Show(SpellType.Carnage, 1);
        Assert.False(Window.SpellSelector!.State.Value);
        // The choice is made outside the window while it is open. Handled like a tap, it would
        // close the window, as happened with Dive above.
        GameData.Tower.SelectedSpellType.Value = SpellType.Carnage;
        Assert.True(Window.SpellSelector.State.Value);
        // Mirroring wrote nothing back and closed nothing.
        Assert.Equal(SpellType.Carnage, GameData.Tower.SelectedSpellType.Value);
        Assert.True(Window.IsShown);
    }

    [Fact]
    public void Active_damage_grows_with_the_towers_power_passive_damage_does_not()
    {
        GameData.Tower.Power = new SecureInt32(3);
        LocalizationText.Language.Value = SystemLanguage.English;
        Show(SpellType.MagicSword, 1);

        // Damage 3 with three powers of 0.2.
        Assert.True(Child("Panel/ActiveDamage").ActiveSelf);
        Assert.False(Child("Panel/PassiveDamage").ActiveSelf);
        // The bonus is 3 × 0.2 = 0.6, shown as +60%, and the damage is 3 × 1.6 = 4.8.
        Assert.Equal("Damage: 4.8 (+60% from power)", Text("Panel/ActiveDamage"));

        Window.Hide(true, null);
        Show(SpellType.IceThorn, 1);
        Assert.True(Child("Panel/PassiveDamage").ActiveSelf);
        // The tower's power is still 3 here, so a plain 2 with no bonus shows that it has no
        // effect on passive damage.
        Assert.Equal("Damage: 2", Text("Panel/PassiveDamage"));
    }
}
