using Korvane.Engine;
using Korvane.Tutorial;
using Korvane.UI;
using Korvane.UI.Screens;
using Korvane.UI.Windows;

namespace Korvane.Desktop;

// ScreenTour: the tutorials that act during a round, each at the moment its veil (or hint) is up.
public sealed partial class ScreenTour
{
    private IEnumerable<int> InRoundTutorials(string suffix)
    {
        if (_runtime.FindFirst<TutorialManager>() is not { } tutorial || ScreensManager.FindScreen(ScreenName.Game) is not GameScreen game)
            yield break;
        if (!ReferenceEquals(ScreensManager.CurrentScreen, game))
            ScreensManager.OpenScreen(game, true);
        yield return 60;
        // The first revive: the free revive button above the veil.
        if (game is { ReviveOffer: { PayButton: { } pay } offer } && game.GetComponentInChildren<RoundProgress>(true) is { } result
            && TryRun(() => { result.Show(GameController.Points); offer.Show(true); tutorial.ShowBlocker(); }, "the revive tutorial"))
        {
            yield return 30;
            TryRun(() => tutorial.HighlightComponent(pay, true), "the revive tutorial");
            yield return 30;
            foreach (var wait in Stop($"tutorial-ReviveTutorial-{suffix}"))
                yield return wait;
            TryRun(() => { tutorial.RemoveComponentHighlight(pay); tutorial.HideBlocker(); offer.Hide(); result.Hide(); }, "the revive tutorial");
            yield return 10;
        }
        // The first ice obstacle: the dash hint over the round.
        if (_runtime.FindFirst<IceObstacleTutorial>() is { HintButton: { } hint } && TryRun(hint.Show, "the ice tutorial"))
        {
            yield return 40;
            foreach (var wait in Stop($"tutorial-IceObstacleTutorial-{suffix}"))
                yield return wait;
            TryRun(() => hint.Hide(true, null), "the ice tutorial");
        }
        // The adventures portal: the first adventure lifted above the veil once the list has glided up.
        var window = WindowsManager.AdventuresWindow;
        if (window.WorldButton(WorldName.Tropics) is { } first && TryRun(() => { window.Show(); tutorial.ShowBlocker(); }, "the adventures tutorial"))
        {
            yield return 40;
            TryRun(() => tutorial.HighlightComponent(first, true), "the adventures tutorial");
            yield return 20;
            foreach (var wait in Stop($"tutorial-AdventuresTutorial-{suffix}"))
                yield return wait;
            TryRun(() => { tutorial.RemoveComponentHighlight(first); tutorial.HideBlocker(); window.Hide(true, null); }, "the adventures tutorial");
            yield return 10;
        }
        if (ScreensManager.FindScreen(ScreenName.Start) is { } start)
            ScreensManager.OpenScreen(start, true);
        yield return 30;
    }
}
