/*
 * Runs the revive and adventures stages inside a started round and checks what each takes from the
 * player and gives back. A stage shows the veil, lifts an element by moving it under
 * TutorialContent, and on the player's press lowers the veil and ends, which the static Done event
 * reports into _done. StartRound has to come before the death or the portal, since it leaves the
 * start page. The portal tests call the stage's handlers directly, in the order enter, then leave
 * or activate.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.Level;
using Korvane.Tutorial;
using Korvane.UI;
using Korvane.UI.Screens;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.Tutorial;

/// <summary>The tutorials that act during a round: the first revive, the adventures portal and the ice obstacle.</summary>
public sealed class InRoundStagesTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 5);
    private readonly List<TutorialStage> _done = [];

    /// <summary>
    /// Field initializers run before this body, so the scene is already up when the handler is
    /// added.
    /// </summary>
    public InRoundStagesTests() => TutorialStage.Done += _done.Add;

    public void Dispose() => _main.Dispose();

    private static Transform Content => SceneObject.Find("Interface")!.Transform.Find("TutorialContent")!;

    private T Stage<T>() where T : TutorialStage => _main.Game.Runtime.FindFirst<T>()!;

    private void StartRound()
    {
        UiFixture.Tap(_main.Game, ScreensManager.CurrentScreen!.GetComponentInChildren<Korvane.UI.Components.TapToStartComponent>()!);
        _main.Step(30);
        Assert.Equal(ScreenName.Game, ScreensManager.CurrentScreen!.ScreenName);
        GameController.Phase = 2;
    }

    [Fact]
    public void The_first_revivable_death_lifts_the_free_revive_button_above_the_veil_and_its_press_ends_the_stage()
    {
        var stage = Stage<ReviveTutorial>();
        var pay = ((GameScreen)ScreensManager.FindScreen(ScreenName.Game)!).ReviveOffer!.PayButton!;
        // Kept from before the round, to check later that the button returns to its own place in
        // the offer.
        var offer = pay.Transform.Parent;
        StartRound();

        GameController.PlayerCharacter!.SpeedDeath();
        _main.Step();

        Assert.True(TutorialManager.IsBlockerShown);
        // The veil comes up at once, but the button stays in the offer until HighlightDelay has
        // passed.
        Assert.NotSame(Content, pay.Transform.Parent);
        _main.Game.Host.RunSeconds(ReviveTutorial.HighlightDelay + 0.1f);
        Assert.Same(Content, pay.Transform.Parent);

        UiFixture.Tap(_main.Game, pay);
        _main.Step();

        Assert.True(GameData.Tutorial.IsReviveUsed);
        Assert.False(TutorialManager.IsBlockerShown);
        Assert.Same(offer, pay.Transform.Parent);
        Assert.False(stage.IsAlive());
        Assert.Equal([stage], _done);
    }

    [Theory]
    [InlineData(2, true, "too few sessions")]
    [InlineData(5, false, "off the game page")]
    public void No_revive_tutorial_before_the_unlock_round_or_off_the_game_page(int sessions, bool onGamePage, string why)
    {
        // The round starts under normal conditions first, because StartRound asserts the game
        // page; the session count or the page is spoiled only afterwards.
        StartRound();
        GameSettings.GameSessionsAmount = sessions;
        if (!onGamePage)
            ScreensManager.OpenScreen(ScreenName.Shop, true);

        GameController.PlayerCharacter!.SpeedDeath();
        _main.Step();

        Assert.False(TutorialManager.IsBlockerShown, why);
        Assert.True(Stage<ReviveTutorial>().IsAlive());
    }

    private AdventuresPortal Portal()
    {
        // A bare object is enough: the tests hand it to the stage's handlers themselves, so no
        // hero has to walk into its area.
        var o = new SceneObject("TestPortal");
        return o.AddComponent<AdventuresPortal>();
    }

    [Fact]
    public void The_adventures_portal_holds_the_hero_then_glides_the_list_up_and_lifts_the_first_adventure()
    {
        // Some energy is needed, or entering the area would show no veil.
        GameData.Resources.Energy.Value = 3;
        GameData.IsAdventuresPortalLocked = false;
        StartRound();
        var stage = Stage<AdventuresTutorial>();
        var portal = Portal();
        var hero = GameController.PlayerCharacter!;

        // Leaving the area before it opens gives the hero back.
        stage.PortalOnPlayerEnteredArea(portal);
        Assert.True(TutorialManager.IsBlockerShown);
        Assert.True(hero.IsDashingDisabled);
        stage.PortalOnPlayerLeftArea(portal);
        Assert.False(TutorialManager.IsBlockerShown);
        Assert.False(hero.IsDashingDisabled);

        stage.PortalOnPlayerEnteredArea(portal);
        var window = WindowsManager.AdventuresWindow;
        window.Show();
        stage.PortalOnActivated(portal);
        var first = window.WorldButton(WorldName.Tropics)!;
        // The button cannot be pressed while the window is still opening. Once it can, the list
        // stands near 0, its bottom end, and about two seconds later at 1, the top, with the
        // button lifted.
        Assert.False(first.IsInteractive);
        var list = window.GetComponentInChildren<ScrollView>()!;

        Assert.True(_main.Game.Host.RunUntil(() => first.IsInteractive, 120));
        Assert.InRange(list.VerticalNormalizedPosition, 0f, 0.1f);
        _main.Game.Host.RunSeconds(2.1f);
        Assert.Equal(1f, list.VerticalNormalizedPosition, 2);
        Assert.Same(Content, first.Transform.Parent);

        UiFixture.Tap(_main.Game, first);
        _main.Step();

        Assert.True(GameData.Tutorial.IsAdventuresPortalTutorialComplete);
        Assert.False(TutorialManager.IsBlockerShown);
        Assert.False(hero.IsDashingDisabled);
        Assert.False(stage.IsAlive());
        // The list must hold this stage exactly once, so a second report or another stage's end
        // would fail here.
        Assert.Equal([stage], _done);
    }

    [Fact]
    public void Without_energy_the_portal_shows_no_veil_and_without_an_adventure_the_stage_lets_go()
    {
        GameData.IsAdventuresPortalLocked = false;
        GameData.Resources.Energy.Value = 0;
        StartRound();
        var stage = Stage<AdventuresTutorial>();
        var portal = Portal();
        var hero = GameController.PlayerCharacter!;

        stage.PortalOnPlayerEnteredArea(portal);
        Assert.False(TutorialManager.IsBlockerShown);
        Assert.False(hero.IsDashingDisabled);

        // With energy the same entry now takes hold, which gives the stage a veil and a dash lock
        // to release below.
        GameData.Resources.Energy.Value = 2;
        stage.PortalOnPlayerEnteredArea(portal);
        // Hiding the list's children leaves no adventure button to lift. The search includes
        // inactive objects, as the window has not been shown in this test.
        foreach (var child in WindowsManager.AdventuresWindow.GetComponentInChildren<ScrollView>(true)!.Content!.Transform.Children)
            child.SceneObject.SetActive(false);
        stage.PortalOnActivated(portal);

        // Exactly one error is logged. The veil and the dash lock are released, yet the stage
        // stays alive and its tutorial is not used up.
        Assert.Equal([AdventuresTutorial.NoAdventureButtonMessage], _main.Game.Errors);
        Assert.False(TutorialManager.IsBlockerShown);
        Assert.False(hero.IsDashingDisabled);
        Assert.True(stage.IsAlive());
    }
}
