/*
 * Runs the main scene's windows inside a hosted game and checks which of them are showing, closed
 * or asked for after a press, a tap or a grant. xUnit makes a new test class instance for each
 * case, so each case gets its own host, and Dispose takes it down. The tests reach windows through
 * the static WindowsManager, act on them with Show, UiFixture.Tap or UiFixture.Back, and step the
 * host where a change needs frames to finish. The second class loads the scenes itself, to compare
 * the registry before and after the main scene exists.
 */
using Korvane.Game.Tests.Native;
using Korvane.Services.Ads;
using Korvane.Tutorial;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.UI;

/// <summary>The main scene's windows: the registry, opening and closing, and where the back key goes.</summary>
public sealed class WindowsTests : IDisposable
{
    private readonly MainSceneHost _round = new();

    public void Dispose() => _round.Dispose();

    [Fact]
    public void The_registry_holds_the_29_windows_in_order_and_closes_them_at_once_without_close_events()
    {
        // Positions are part of what is checked: a window added, dropped or moved in the registry
        // shifts these indices and fails here.
        var windows = WindowsManager.Windows;
        Assert.Equal(29, windows.Count);
        Assert.Same(WindowsManager.ShopConfirmationDialog, windows[0]);
        Assert.Same(WindowsManager.QuitDialog, windows[10]);
        Assert.Same(WindowsManager.ProgressSynchronization.SyncronizationFailedWindow, windows[23]);
        Assert.Same(WindowsManager.AdLoadingWindow, windows[27]);
        var expect = WindowsManager.ExpectWindow;
        var settings = WindowsManager.SettingsWindow;
        expect.Show();
        settings.Show();
        var closed = 0;
        settings.Closed += _ => closed++;

        WindowsManager.CloseWindows(static _ => true);

        // Read without a step in between, so the close has to be immediate. The predicate accepts
        // every window, yet ExpectWindow must still be showing.
        Assert.False(settings.SceneObject.ActiveSelf);
        Assert.True(expect.SceneObject.ActiveSelf);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void A_scripted_player_taps_the_close_button_of_a_window_left_open_between_rounds()
    {
        // Takes whichever registered window comes first with a close button. The quit dialog is
        // left out, and First throws if nothing qualifies.
        var window = WindowsManager.Windows.First(w => w.CloseButton is not null && !ReferenceEquals(w, WindowsManager.QuitDialog));
        window.Show();
        _round.Step(30);

        // The helper is given only the screen size and must find a point to tap by itself; tapping
        // that point has to close the window.
        var tap = InterfaceTapTargets.MenuTap(_round.Game.Runtime.ScreenSize);

        Assert.NotNull(tap);
        UiFixture.Tap(_round.Game, tap!.Value);
        _round.Step(60);
        Assert.False(window.IsVisible);
    }

    [Fact]
    public void The_back_key_closes_the_window_opened_last_as_its_close_button_would()
    {
        var expect = WindowsManager.ExpectWindow;
        var settings = WindowsManager.SettingsWindow;
        var closed = new List<Window>();
        expect.Closed += closed.Add;
        settings.Closed += closed.Add;
        var opened = 0;
        settings.Opened += _ => opened++;
        // The order of the two Show calls decides the outcome: settings is opened last, so the
        // back key must pick it and leave expect alone.
        expect.Show();
        settings.Show();
        _round.Step(30);

        UiFixture.Back(_round.Game);
        _round.Step(30);

        Assert.Equal(1, opened);
        Assert.Equal([settings], closed);
        Assert.False(settings.SceneObject.ActiveSelf);
        Assert.True(expect.SceneObject.ActiveSelf);

        // The close button raises the same Closed event as the back key did, so the list grows
        // from settings alone to settings, then expect.
        UiFixture.Tap(_round.Game, expect.CloseButton!);
        _round.Step(30);
        Assert.Equal([settings, expect], closed);
    }

    [Fact]
    public void The_back_key_on_a_page_without_a_way_back_asks_the_quit_question_and_a_second_press_answers_no()
    {
        var quit = WindowsManager.QuitDialog;
        var answers = new List<bool>();
        quit.OptionSelected += answers.Add;

        UiFixture.Back(_round.Game);
        _round.Step(30);
        Assert.True(quit.IsShown);

        // With the dialog already open, this press counts as an answer: OptionSelected gets false
        // once, the dialog goes away and no quit is requested.
        UiFixture.Back(_round.Game);
        _round.Step(30);

        Assert.False(quit.SceneObject.ActiveSelf);
        Assert.Equal([false], answers);
        Assert.False(_round.Game.Runtime.QuitRequested);
    }

    [Fact]
    public void The_native_exit_prompt_keeps_the_quit_question_away_and_yes_on_it_quits()
    {
        // A true answer from this native call means the platform shows its own prompt, so the back
        // key must not open the game's dialog as well.
        _round.Native.Answers["Android_ExitGame"] = true;
        UiFixture.Back(_round.Game);
        Assert.False(WindowsManager.QuitDialog.IsShown);

        var quit = WindowsManager.QuitDialog;
        // The back key left the dialog closed, so it is opened by hand here to reach its yes
        // button.
        quit.Show();
        _round.Step(30);

        UiFixture.Tap(_round.Game, quit.YesButton!);

        Assert.True(_round.Game.Runtime.QuitRequested);
    }

    [Fact]
    public void A_tutorial_blocker_turns_the_back_key_into_the_quit_question_even_over_a_closable_window()
    {
        var settings = WindowsManager.SettingsWindow;
        settings.Show();
        _round.Step(30);
        // Set only after the window is open, so the flag affects nothing but the back press.
        // Without it the same press would close the settings window.
        TutorialManager.IsBlockerShown = true;

        UiFixture.Back(_round.Game);

        Assert.True(settings.IsShown);
        Assert.True(WindowsManager.QuitDialog.IsShown);
    }

    [Theory]
    [InlineData("Shop", true)]
    [InlineData("DailyRewards", true)]
    [InlineData("AdReward", false)]
    [InlineData("LockedChest", false)]
    [InlineData("", false)]
    public void A_granted_character_is_shown_unless_its_granter_shows_it_itself(string source, bool shown)
    {
        // Hidden first, so that a window found showing afterwards can only come from this grant.
        WindowsManager.CharacterReceivedWindow.Hide(true, null);
        GameController.Instance.GrantCharacter("paladin_armor", source);

        Assert.Equal(shown, WindowsManager.CharacterReceivedWindow.IsShown);
        if (shown)
            Assert.Equal("paladin_armor", WindowsManager.CharacterReceivedWindow.CharacterId);
    }

    [Fact]
    public void An_unfinished_video_takes_the_loading_window_away_at_once()
    {
        AdManager.ShowRewardedAd("AdChest", null, null);
        Assert.True(WindowsManager.AdLoadingWindow.IsShown);

        // False reports a video that was not watched to its end. The window is checked with no
        // step after it, so it may not wait for a closing animation.
        AdManager.Instance.OnRewardedVideoFinished(false);

        Assert.False(WindowsManager.AdLoadingWindow.SceneObject.ActiveSelf);
    }
}

/// <summary>Windows asked for while the launcher scene shows, before the interface exists.</summary>
public sealed class WindowsBeforeTheInterfaceTests : IDisposable
{
    private readonly Korvane.Game.Tests.Foundation.GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void An_early_touch_answers_no_windows_and_leaves_the_registry_to_the_main_scene()
    {
        _game.Runtime.Scenes.Load("Launcher");
        _game.Step(2);
        // Before the main scene is loaded the registry is empty, and closing windows then must
        // simply do nothing.
        Assert.Empty(WindowsManager.Windows);
        WindowsManager.CloseWindows(static _ => true);
        // Asking for a window this early makes one on demand, and a second request returns that
        // same window.
        var early = WindowsManager.SettingsWindow;
        Assert.Same(early, WindowsManager.SettingsWindow);

        _game.Runtime.Scenes.Load("main_optim");
        _game.Step(2);

        var windows = WindowsManager.Windows;
        Assert.Equal(29, windows.Count);
        var settings = WindowsManager.SettingsWindow;
        // Loading the main scene must replace the early window: the property now gives the scene's
        // own one, which is also the entry at index 2.
        Assert.NotSame(early, settings);
        Assert.Same(settings, windows[2]);
        // The interface's own window, not a blank one made on demand at the scene root.
        Assert.NotNull(settings.Transform.Parent);
        // The early requests must not leave a stale manager behind: the static instance has to be
        // the component found in the loaded scene.
        Assert.Same(WindowsManager.Instance, _game.Runtime.FindFirst<WindowsManager>());
    }
}
