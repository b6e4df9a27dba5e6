/*
 * Checks the resource bar of the main interface: how amounts are written, which number the coins
 * field shows, and which state its animator is given. Tests change GameData or call
 * GameController, step the scene, then read the labels and the animator parameter through static
 * helpers. Those helpers look the bar up through ScreensManager.Instance on each use, so a
 * MainSceneHost must exist first. Outside a round the coins field shows the saved balance; in a
 * round it counts that round's coins until a reset banks them.
 */
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Components;
using Korvane.UI.Screens;

namespace Korvane.Game.Tests.UI;

/// <summary>The resource bar: how coins read, what the coins field counts in and out of a round, and which state the bar takes.</summary>
public sealed class HeaderTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 5);

    public void Dispose() => _main.Dispose();

    private static Header Header => ScreensManager.Instance.GetComponentInChildren<Header>(true)!;

    /// <summary>
    /// A field is found by the name of the label's parent object. Single throws unless exactly one
    /// label matches, so renaming or doubling a field in the prefab fails here.
    /// </summary>
    private static string Text(string field) => Header.GetComponentsInChildren<Label>(true).Single(l => l.Transform.Parent!.SceneObject.Name == field).Text;

    private static Header.State State => (Header.State)Header.GetComponent<Animator>()!.GetInteger(Header.StateParameter);

    private void StartRound()
    {
        // The round starts by a real tap on the current page. The assert below makes a failed
        // start show up here and not as a wrong number later.
        UiFixture.Tap(_main.Game, ScreensManager.CurrentScreen!.GetComponentInChildren<Korvane.UI.Components.TapToStartComponent>()!);
        _main.Step(30);
        Assert.Equal(ScreenName.Game, ScreensManager.CurrentScreen!.ScreenName);
    }

    /// <summary>
    /// Thousands are cut, not rounded: 10999 reads "10 K", while 9999 is still written in full.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(255, "255")]
    [InlineData(256, "256")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10 K")]
    [InlineData(10999, "10 K")]
    [InlineData(123456, "123 K")]
    public void Coins_read_in_full_below_ten_thousand_and_in_thousands_from_there(int coins, string number)
    {
        // Asked again (a small count's text is kept): the same.
        Assert.Equal(number + Money.GetTextIcon(ResourceType.Coins), Header.CoinsText(coins));
        Assert.Equal(number + Money.GetTextIcon(ResourceType.Coins), Header.CoinsText(coins));
    }

    [Fact]
    public void Balances_follow_their_changes_both_ways()
    {
        GameData.Resources.Stars.Value = 12;
        GameData.Resources.Crowns.Value = 30;
        // Two changes before one step, the second downwards: the label must end on 25, not on the
        // highest value seen.
        GameData.Resources.Crowns.Value = 25;
        _main.Step();

        Assert.Equal(Money.ToString(12, ResourceType.Stars), Text("Stars"));
        Assert.Equal(Money.ToString(25, ResourceType.Crowns), Text("Crowns"));
    }

    [Fact]
    public void In_a_round_the_coins_field_counts_the_round_coins_and_a_reset_brings_back_the_balance()
    {
        GameData.Resources.Coins.Value = 500;
        _main.Step();
        Assert.Equal(Money.ToString(500, ResourceType.Coins), Text("Coins"));

        StartRound();
        Assert.Equal(Header.State.OnlyCoins, State);
        // The field reads 3 and not 503, because the balance is left out while a round runs.
        GameController.AddCoin(3);
        _main.Step();
        Assert.Equal(Money.ToString(3, ResourceType.Coins), Text("Coins"));

        // After the reset the round's coins are banked and no longer followed.
        GameController.Instance.GameReset();
        _main.Step();
        // These four come after the reset. The field stays at 500 + 3 = 503; following them would
        // give 4 or 507.
        GameController.AddCoin(4);
        _main.Step();
        Assert.Equal(Money.ToString(503, ResourceType.Coins), Text("Coins"));
    }

    [Fact]
    public void Coins_of_one_frame_show_their_sum_and_a_reset_in_that_frame_shows_the_balance()
    {
        GameData.Resources.Coins.Value = 500;
        StartRound();
        GameController.AddCoin(2);
        GameController.AddCoin(5);
        _main.Step();
        Assert.Equal(Money.ToString(7, ResourceType.Coins), Text("Coins"));

        // The coin and the reset share a frame: 500 + 7 + 1 = 508, so the last coin is banked
        // although the field never showed 8.
        GameController.AddCoin(1);
        GameController.Instance.GameReset();
        _main.Step();
        Assert.Equal(Money.ToString(508, ResourceType.Coins), Text("Coins"));
    }

    [Fact]
    public void Closing_one_resource_window_in_a_round_keeps_the_full_bar_while_the_other_is_open()
    {
        StartRound();
        var deficit = WindowsManager.ResourceDeficitWindow;
        var energy = WindowsManager.RestoreEnergyWindow;

        // Both windows need the full bar. Closing the one opened last must not bring back
        // OnlyCoins while the other is still open, so a close alone cannot decide the state.
        energy.Show();
        deficit.Show();
        _main.Step(20);
        Assert.Equal(Header.State.FullRollout, State);

        deficit.OnCloseClick(null);
        _main.Step(20);
        Assert.Equal(Header.State.FullRollout, State);

        energy.OnCloseClick(null);
        _main.Step(20);
        Assert.Equal(Header.State.OnlyCoins, State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_gear_pauses_the_game_and_closing_the_settings_window_resumes_it(bool inRound)
    {
        if (inRound)
            StartRound();
        var gear = Header.GetComponentsInChildren<ButtonComponent>(true).Single(b => b.SceneObject.Name == "Settings");
        UiFixture.Tap(_main.Game, gear);
        // Frames go on while TimeScale is 0; the close button could not answer its tap otherwise.
        _main.Step(60);
        var window = WindowsManager.SettingsWindow;
        Assert.True(window.IsShown);
        Assert.True(GameController.IsGamePaused);
        Assert.Equal(0f, _main.Game.Runtime.Clock.TimeScale);

        UiFixture.Tap(_main.Game, window.CloseButton!);
        _main.Step(60);
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.False(GameController.IsGamePaused);
        Assert.Equal(1f, _main.Game.Runtime.Clock.TimeScale);

        var hero = GameController.PlayerCharacter!;
        // The flags alone do not prove that the game resumed, so the hero must also have moved
        // after thirty frames, both on the start page and in a round.
        var before = hero.Transform.Position;
        _main.Step(30);
        Assert.NotEqual(before, hero.Transform.Position);
    }

    [Fact]
    public void During_the_first_run_tutorial_the_bar_waits_for_the_first_coin_then_shows_only_the_coins()
    {
        // The unfinished tutorial needs a host of its own. The bar is looked up only after that
        // host is built, so that it is this host's bar.
        using var main = new MainSceneHost(tutorialComplete: false);
        var header = ScreensManager.Instance.GetComponentInChildren<Header>(true)!;
        Assert.False(header.SceneObject.ActiveSelf);

        GameController.AddCoin(1);
        main.Step();

        Assert.True(header.SceneObject.ActiveSelf);
        Assert.Equal(Header.State.OnlyCoins, (Header.State)header.GetComponent<Animator>()!.GetInteger(Header.StateParameter));
    }
}
