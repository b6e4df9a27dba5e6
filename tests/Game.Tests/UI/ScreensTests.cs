/*
 * Checks how ScreensManager switches pages: the order of ScreenChanging and ScreenChanged, what
 * the back stack holds and which requests are refused. xUnit builds a new instance for each test,
 * so the constructor starts from a new main scene and then records both events in _changes. The
 * tests open pages through the static calls, step frames where a page has to hide first, and
 * compare _changes, the stack or the host's error list. An opening call with true as its second
 * argument is finished when it returns, while one with false needs frames.
 */
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Screens;

namespace Korvane.Game.Tests.UI;

/// <summary>Switching pages: the order of the announcements, the back stack and the round's own switches.</summary>
public sealed class ScreensTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the start page is already current
    /// when the handlers are attached. That is why the lists expected in _changes begin with a
    /// switch from Start, not from None.
    /// </summary>
    private readonly MainSceneHost _main = new();
    private readonly List<string> _changes = [];

    public ScreensTests()
    {
        ScreensManager.ScreenChanging += (from, to) => _changes.Add($"changing {from} -> {to}");
        ScreensManager.ScreenChanged += (from, to) => _changes.Add($"changed {from} -> {to}");
    }

    public void Dispose() => _main.Dispose();

    /// <summary>
    /// Puts the page that Back would open first and leaves out the current page: after Start, Shop,
    /// Tower it reads [Shop, Start].
    /// </summary>
    private static ScreenName[] Stack => [.. ScreensManager.ScreensStack.Select(static s => s.ScreenName)];

    [Fact]
    public void The_first_page_is_announced_from_none_before_and_after_it_shows()
    {
        // A second host with its own log, because _main had shown its first page before the
        // constructor's handlers could hear of it.
        using var game = new Korvane.Game.Tests.Foundation.GameTestHost();
        var log = new List<string>();
        ScreensManager.ScreenChanging += (from, to) => log.Add($"changing {from} -> {to}");
        // ActiveSelf is read inside the handler, so "shown True" means the page's object is
        // already active when ScreenChanged is raised.
        ScreensManager.ScreenChanged += (from, to) => log.Add($"changed {from} -> {to} shown {ScreensManager.CurrentScreen!.SceneObject.ActiveSelf}");
        GameData.Tutorial.IsInitialTutorialComplete = true;
        // The next follower was introduced already: the start page comes first.
        GameData.Common.NextIntroTime = UnbiasedTime.UtcNow.AddDays(1);

        game.Runtime.Scenes.Load("main_optim");
        game.Step(2);

        Assert.Equal(["changing None -> Start", "changed None -> Start shown True"], log);
        Assert.Null(ScreensManager.PreviousScreen);
    }

    [Fact]
    public void An_immediate_switch_completes_inside_the_call_and_an_animated_one_when_the_old_page_has_hidden()
    {
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        Assert.Equal(["changing Start -> Shop", "changed Start -> Shop"], _changes);
        Assert.Equal(ScreenName.Shop, ScreensManager.CurrentScreen!.ScreenName);
        Assert.False(ScreensManager.FindScreen(ScreenName.Start)!.SceneObject.ActiveSelf);

        // Only "changing Shop -> Tower" is raised at once, as the third entry. Shop stays current
        // until it has hidden, so the fourth entry arrives during the 30 frames.
        ScreensManager.OpenScreen(ScreenName.Tower, false);
        Assert.Equal(ScreenName.Shop, ScreensManager.CurrentScreen!.ScreenName);
        Assert.Equal(3, _changes.Count);
        _main.Step(30);

        Assert.Equal("changed Shop -> Tower", _changes[^1]);
        Assert.Same(ScreensManager.FindScreen(ScreenName.Shop), ScreensManager.PreviousScreen);
    }

    [Fact]
    public void A_second_switch_while_the_page_left_still_hides_is_the_one_that_completes()
    {
        ScreensManager.OpenScreen(ScreenName.Shop, false);
        // No frame passes between the two calls, so Start is still current and both announcements
        // leave from it. Shop gets a "changing" without a "changed", and its object must not be
        // left active.
        ScreensManager.OpenScreen(ScreenName.Tower, false);
        _main.Step(30);

        Assert.Equal(["changing Start -> Shop", "changing Start -> Tower", "changed Start -> Tower"], _changes);
        Assert.Equal(ScreenName.Tower, ScreensManager.CurrentScreen!.ScreenName);
        Assert.Same(ScreensManager.FindScreen(ScreenName.Start), ScreensManager.PreviousScreen);
        Assert.False(ScreensManager.FindScreen(ScreenName.Shop)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_page_opened_by_a_change_handler_is_announced_after_the_change_that_led_to_it()
    {
        ScreensManager.ScreenChanged += static (_, to) =>
        {
            // The check on Shop also ends the chain, since the nested switch to Tower does not
            // match it.
            if (to == ScreenName.Shop)
                ScreensManager.OpenScreen(ScreenName.Tower, true);
        };
        var later = new List<string>();
        // Attached after the handler that opens Tower. If the nested change were raised on the
        // spot, this list would get "Shop -> Tower" first; the expected order needs the first
        // change to reach the later handlers before the second is announced.
        ScreensManager.ScreenChanged += (from, to) => later.Add($"{from} -> {to}");

        ScreensManager.OpenScreen(ScreenName.Shop, true);

        Assert.Equal(["Start -> Shop", "Shop -> Tower"], later);
        Assert.Equal(ScreenName.Tower, ScreensManager.CurrentScreen!.ScreenName);
    }

    [Fact]
    public void The_debug_page_holds_its_fields_and_buttons_and_pressing_one_does_nothing()
    {
        ScreensManager.OpenScreen(ScreenName.GM, true);
        _main.Step(30);
        var page = (Korvane.UI.Screens.GM.GMScreen)ScreensManager.CurrentScreen!;
        // The count is fixed by the test, so adding or removing a debug control means changing it
        // here too.
        Assert.Equal(19, page.DebugControls.Count);
        Assert.All(page.DebugControls, c => Assert.True(c is not null && c.SceneObject.ActiveInHierarchy));
        // Taken before the clicks, so that a button which gave or spent coins would show up in the
        // comparison below.
        var coins = (int)GameData.Resources.Coins.Value;

        foreach (var button in page.DebugControls.OfType<ButtonComponent>())
            button.PerformClick();
        _main.Step();

        Assert.Equal(ScreenName.GM, ScreensManager.CurrentScreen!.ScreenName);
        Assert.Equal(coins, (int)GameData.Resources.Coins.Value);
        Assert.Empty(_main.Game.Errors);
    }

    [Fact]
    public void Opening_the_current_page_is_refused_with_its_name()
    {
        ScreensManager.OpenScreen(ScreenName.Start, false);

        // The refusal comes before ScreenChanging is raised, so the handlers hear nothing of it.
        Assert.Empty(_changes);
        Assert.Contains("Unable to open screen 'Start'. It's already open!", _main.Game.Errors);
    }

    [Fact]
    public void Back_restores_the_page_before_and_the_stack_as_it_was()
    {
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        ScreensManager.OpenScreen(ScreenName.Tower, true);
        Assert.Equal([ScreenName.Shop, ScreenName.Start], Stack);

        // Going back takes Shop off the stack and does not put Tower on it, so [Shop, Start]
        // becomes [Start].
        ScreensManager.OpenPreviousScreen();
        _main.Step(30);

        Assert.Equal(ScreenName.Shop, ScreensManager.CurrentScreen!.ScreenName);
        Assert.Equal([ScreenName.Start], Stack);
    }

    [Fact]
    public void Back_to_the_start_page_empties_the_stack_but_for_the_page_left()
    {
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        ScreensManager.OpenScreen(ScreenName.Tower, true);
        ScreensManager.OpenPreviousScreen();
        _main.Step(30);

        // Returning to Start differs from other steps back: the page just left goes on the stack,
        // giving [Shop].
        ScreensManager.OpenPreviousScreen();
        _main.Step(30);

        Assert.Equal(ScreenName.Start, ScreensManager.CurrentScreen!.ScreenName);
        Assert.Equal([ScreenName.Shop], Stack);
        // This uses up that last entry by going back to Shop, so the next call finds the stack
        // empty and reports it.
        ScreensManager.OpenPreviousScreen();
        _main.Step(30);
        ScreensManager.OpenPreviousScreen();
        Assert.Contains(ScreensManager.EmptyStackMessage, _main.Game.Errors);
    }

    [Fact]
    public void A_second_back_while_the_page_left_still_hides_is_ignored()
    {
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        ScreensManager.OpenPreviousScreen();
        // The first call has already taken Start off the stack. Had the second been acted on, it
        // would have met an empty stack and logged the error that the test rules out below.
        ScreensManager.OpenPreviousScreen();
        _main.Step(30);

        Assert.Empty(_main.Game.Errors);
        Assert.Equal(ScreenName.Start, ScreensManager.CurrentScreen!.ScreenName);
        Assert.Equal([ScreenName.Shop], Stack);
    }

    [Fact]
    public void A_page_with_a_close_button_goes_back_on_the_button_and_on_the_back_key()
    {
        ScreensManager.OpenScreen(ScreenName.Shop, false);
        _main.Step(30);
        // Kept because Start is current after the back key; the page is later opened again by
        // reference instead of by name.
        var shop = ScreensManager.CurrentScreen!;

        UiFixture.Back(_main.Game);
        _main.Step(30);
        Assert.Equal(ScreenName.Start, ScreensManager.CurrentScreen!.ScreenName);

        ScreensManager.OpenScreen(shop, false);
        _main.Step(30);
        UiFixture.Tap(_main.Game, shop.EscapeComponent!.InterfaceButton!);
        _main.Step(30);
        Assert.Equal(ScreenName.Start, ScreensManager.CurrentScreen!.ScreenName);
    }

    [Fact]
    public void A_round_that_ends_under_the_flash_does_not_open_the_game_over_page()
    {
        ScreensManager.OpenScreen(ScreenName.Game, true);
        ScreensManager.DisplayFlash();
        Assert.True(ScreensManager.IsFlashActive);

        GameController.Instance.OnGameOver();
        // Two seconds are enough for the flash to end, so the check also covers a game-over page
        // that would open only after it.
        _main.Game.Host.RunSeconds(2f);

        Assert.Equal(ScreenName.Game, ScreensManager.CurrentScreen!.ScreenName);
        Assert.False(ScreensManager.IsFlashActive);
    }

    [Fact]
    public void A_reset_with_the_shop_mandatory_opens_the_shop_with_the_start_page_behind_it()
    {
        ScreensManager.OpenScreen(ScreenName.GameOver, true);
        // The flag is static and would outlive the test, so it is put back straight after the
        // reset. No frame runs in between, so the choice of the shop has to be made inside
        // GameReset.
        ScreensManager.IsShopScreenMandatoryAfterReset = true;
        GameController.Instance.GameReset();
        ScreensManager.IsShopScreenMandatoryAfterReset = false;
        _main.Step(60);

        Assert.Equal(ScreenName.Shop, ScreensManager.CurrentScreen!.ScreenName);
        // The game-over page that was open before the reset must not be on the stack, or Back from
        // the shop would return to it.
        Assert.Equal([ScreenName.Start], Stack);
        ScreensManager.OpenPreviousScreen();
        _main.Step(30);
        Assert.Equal(ScreenName.Start, ScreensManager.CurrentScreen!.ScreenName);
    }

    [Fact]
    public void A_missing_page_is_reported_by_name()
    {
        // Reads the manager's private list by its field name, so renaming _screens breaks this
        // test at run time and not at compile time. Removing from this list takes the page away
        // from the manager itself.
        var screens = (List<Screen>)typeof(ScreensManager).GetField("_screens", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(ScreensManager.Instance)!;
        screens.RemoveAll(static s => s.ScreenName == ScreenName.Quests);

        ScreensManager.OpenScreen(ScreenName.Quests, false);

        Assert.Contains("Unable to find screen named: Quests", _main.Game.Errors);
        Assert.Empty(_changes);
    }
}
