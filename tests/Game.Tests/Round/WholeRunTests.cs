using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.Round;

/// <summary>The game as a player meets it: the launcher, the first tutorial run, then a round, all played by taps and swipes.</summary>
public sealed class WholeRunTests
{
    [Fact]
    public void From_the_launcher_through_the_tutorial_to_a_round_past_phase_two()
    {
        using var game = new GameTestHost();
        game.Runtime.Scenes.Load("Launcher");
        game.Step();
        game.Host.Script = new AutoPlayer(game.Runtime.ScreenSize);
        game.Host.RunUntil(() => game.Runtime.Scenes.ActiveScene.Name == "main_optim", 600);
        game.Step(3);
        Assert.Equal("main_optim", game.Runtime.Scenes.ActiveScene.Name);

        Assert.True(game.Host.RunUntil(() => GameData.Tutorial.IsInitialTutorialComplete, 1200));
        var controller = GameController.Instance;
        Assert.True(game.Host.RunUntil(() => GameController.isGameStarted, 600), "the tap on the start screen started no round");
        var hero = GameController.PlayerCharacter!;
        var start = hero.Transform.Position.X;

        // Monsters and gaps end rounds; the player starts again until one round gets past phase two.
        var reached = game.Host.RunUntil(() => GameController.Phase >= 3 && !controller.isGameOver, 60 * 600);

        Assert.True(reached, $"no round got past phase two (the last hero died at x {GameController.PlayerCharacter!.Transform.Position.X - start:0.#})");
        // A good first round may meet only new blocks; playing on brings one back from the cache.
        game.Host.RunUntil(() => game.LogSink.Messages(LogLevel.Info).Any(static m => m.Contains(" reused at x ", StringComparison.Ordinal)), 60 * 600);
        var log = game.LogSink.Messages(LogLevel.Info).ToList();
        Assert.Contains(log, static m => m.Contains(" loaded at x ", StringComparison.Ordinal));
        Assert.Contains(log, static m => m.Contains(" reused at x ", StringComparison.Ordinal));
        Assert.Empty(game.Errors);
    }
}
