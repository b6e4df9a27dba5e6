using Korvane.Game.Tests.Foundation;
using Korvane.Game.Tests.Native;
using Korvane.UI;
using Korvane.UI.Components;
using Korvane.UI.Screens;
using Korvane.UI.Screens.Quests;

namespace Korvane.Game.Tests.UI;

/// <summary>A player's evening, by taps alone: from the launcher through two rounds and back to the start page.</summary>
public sealed class WholeGameTests
{
    [Fact]
    public void Launcher_start_round_paid_revive_death_game_over_restart_declined_offer_and_back_to_start()
    {
        var native = new FakeNativePlatform();
        using var game = new GameTestHost(native: native);
        GameData.Tutorial.IsInitialTutorialComplete = true;
        GameData.Tutorial.IsReviveUsed = true;
        GameSettings.GameSessionsAmount = 5;
        // The next follower was introduced already: the start page comes first.
        GameData.Common.NextIntroTime = UnbiasedTime.UtcNow.AddDays(1);
        GameData.Resources.Crowns.Value = 25; // the first start adds 5
        var log = new List<string>();
        ScreensManager.ScreenChanged += (from, to) => log.Add($"screen {from} -> {to}");
        GameController.RoundStarted += () => log.Add("round started");
        GameController.RoundFinished += () => log.Add("round finished");
        GameController.Reset += () => log.Add("reset");
        CharacterController.Died += _ => log.Add("died");
        CharacterController.Revived += _ => log.Add("revived");

        game.Runtime.Scenes.Load("Launcher");
        game.Step();
        UiFixture.Tap(game, game.Runtime.FindFirst<GameLauncher>()!.startBtn!);
        Assert.True(game.Host.RunUntil(() => ScreensManager.CurrentScreen is StartScreen, 600));
        game.Step(30);

        void TapToStart()
        {
            // A round that moved the quests shows their page once, from the game over or from the start
            // page (which one hangs on a roll); from the start page the player closes it.
            if (ScreensManager.CurrentScreen is QuestsScreen { CloseButton: { } close })
            {
                UiFixture.Tap(game, close);
                game.Step(30);
            }
            Assert.True(ScreenName.Start == ScreensManager.CurrentScreen!.ScreenName, string.Join("; ", log) + " | " + string.Join("; ", game.Errors));
            UiFixture.Tap(game, ScreensManager.CurrentScreen!.GetComponentInChildren<TapToStartComponent>()!);
            game.Step(30);
            GameController.Phase = 2;
        }

        ReviveOffer DieWithOffer()
        {
            GameController.PlayerCharacter!.SpeedDeath();
            var offer = ((GameScreen)ScreensManager.CurrentScreen!).ReviveOffer!;
            Assert.True(game.Host.RunUntil(() => offer.IsShown, 180), "no revive offer");
            game.Step(20);
            return offer;
        }

        void Restart()
        {
            Assert.True(game.Host.RunUntil(() => ScreensManager.CurrentScreen is GameOverScreen { RestartButton.SceneObject.ActiveSelf: true }, 600), string.Join("; ", log) + " | " + ScreensManager.CurrentScreen);
            game.Step(30);
            var restart = ((GameOverScreen)ScreensManager.CurrentScreen!).RestartButton!;
            UiFixture.Tap(game, restart);
            game.Step(30);
        }

        // Round one: the offer is paid in crowns; the second death of the round is final.
        TapToStart();
        UiFixture.Tap(game, DieWithOffer().PayButton!);
        Assert.Equal(25, (int)GameData.Resources.Crowns.Value);
        // Just revived, the hero is untouchable for a moment.
        var hero = GameController.PlayerCharacter!;
        Assert.True(game.Host.RunUntil(() =>
        {
            hero.SpeedDeath();
            return hero.IsDead;
        }, 60 * 10));
        Restart();

        // Round two, with no video to offer: the offer is declined.
        native.Answers["Android_RewardVideoIsAvailable"] = false;
        TapToStart();
        var offer = DieWithOffer();
        UiFixture.Tap(game, offer.DisabledAdButton!);
        game.Step(20);
        UiFixture.Tap(game, offer.DiscardButton!);
        Restart();

        Assert.Equal(
        [
            "screen None -> Start",
            "round started", "screen Start -> Game",
            "died", "revived", "died", "round finished", "screen Game -> GameOver",
            "reset", "screen GameOver -> Start",
            "round started", "screen Start -> Game",
            "died", "round finished", "screen Game -> GameOver",
            "reset", "screen GameOver -> Start",
        ], log.Where(line => !line.Contains("Quests", StringComparison.Ordinal)));
        // The first round moved the quests, so their page showed once.
        Assert.Single(log, line => line.EndsWith("-> Quests", StringComparison.Ordinal));
        Assert.Equal(25, (int)GameData.Resources.Crowns.Value);
        Assert.Equal(7, GameSettings.GameSessionsAmount);
        Assert.Empty(game.Errors);
    }
}
