/*
 * Plays short rounds that end in a quit, a crash or a reset and checks what reaches the coin
 * balance. The hosts of one test share a single MemoryPreferenceStore, so each later Start reads
 * what the host before it saved. PlayAndDie leaves a dead hero and 12 coins that are not yet in
 * the balance, and each test then ends that run in its own way before opening the next.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.Round;

/// <summary>A round's coins reach the balance exactly once: by the reset, a quit before it, or the next start after a crash.</summary>
public sealed class RoundCoinsBankingTests
{
    private readonly MemoryPreferenceStore _store = new();

    private GameTestHost Start(int sessions)
    {
        var game = new GameTestHost(preferences: _store);
        GameData.Tutorial.IsInitialTutorialComplete = true;
        GameData.Tutorial.IsReviveUsed = true;
        GameSettings.GameSessionsAmount = sessions;
        game.Runtime.Scenes.Load("main_optim");
        game.Step(5);
        return game;
    }

    // A round with 12 coins whose hero dies: on the revive offer (revivable) or on the way to game over.
    private static void PlayAndDie(GameTestHost game, bool revivable)
    {
        GameController.Instance.StartRound();
        game.Step();
        // Phase is all that differs between the two cases; the assertion on IsRevivable confirms
        // that it took effect.
        if (revivable)
            GameController.Phase = 2;
        GameController.AddCoin(12);
        GameController.PlayerCharacter!.SpeedDeath();
        game.Step();
        Assert.Equal(revivable, GameController.PlayerCharacter!.IsRevivable);
        Assert.Equal(0, (int)GameData.Resources.Coins.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_after_the_death_banks_the_round_coins_once(bool revivable)
    {
        using (var game = Start(sessions: 5))
        {
            PlayAndDie(game, revivable);
            // This explicit shutdown is the quit; the crash test leaves it out and only disposes
            // its host.
            game.Runtime.Shutdown();
            Assert.Equal(12, (int)GameData.Resources.Coins.Value);
            Assert.Equal(0, (int)GameController.RoundCoins.Value);
        }

        using var next = Start(sessions: 5);
        Assert.Equal(12, (int)GameData.Resources.Coins.Value);
        // Coins still pending from the first run would be added again here, turning 12 into 24.
        GameController.Instance.GameReset();
        Assert.Equal(12, (int)GameData.Resources.Coins.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_crash_the_next_start_banks_the_coins_of_the_round_that_ended(bool revivable)
    {
        using (var game = Start(sessions: 5))
        {
            PlayAndDie(game, revivable);
            // Coins dropped while the revive is offered count; after a game over the round is settled.
            GameController.AddCoin(3);
            game.Step();
        }

        // A revivable death keeps the round open, so 12 + 3 = 15; otherwise the 3 come too late
        // and 12 stays.
        var expected = revivable ? 15 : 12;
        using var next = Start(sessions: 5);
        Assert.Equal(expected, (int)GameData.Resources.Coins.Value);
        GameController.Instance.GameReset();
        // A third start on the same store shows that the second one cleared the pending amount,
        // which would otherwise double to 30 or 24.
        using var third = Start(sessions: 5);
        Assert.Equal(expected, (int)GameData.Resources.Coins.Value);
    }

    [Fact]
    public void A_finished_round_banks_at_the_reset_and_leaves_nothing_for_the_next_start()
    {
        using (var game = Start(sessions: 5))
        {
            PlayAndDie(game, revivable: false);
            GameController.Instance.GameReset();
            game.Step();
            Assert.Equal(12, (int)GameData.Resources.Coins.Value);
        }

        using var next = Start(sessions: 5);
        Assert.Equal(12, (int)GameData.Resources.Coins.Value);
    }
}
