/*
 * Takes a round through its start, death, revive, game over and reset, and checks flags, counters
 * and event order at each turn. Each test builds its own RoundHost, which loads the main scene,
 * and then calls the controller or the hero directly. Some effects are checked straight after the
 * call, while delayed ones need RunSeconds to carry the game past their delay. Event handlers are
 * attached just before the action under test, so that earlier events do not count.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.Round;

public sealed class RoundLifecycleTests
{
    // Revives unlock after this many sessions and past phase 1.
    private static RoundHost RevivableRound()
    {
        var round = new RoundHost();
        // The session count is raised only after the scene has loaded with 0 sessions, and the
        // phase only once the round is running.
        GameSettings.GameSessionsAmount = GameSettings.ReviveUnlockRound;
        round.Controller.StartRound();
        GameController.Phase = 2;
        return round;
    }

    [Fact]
    public void Starting_counts_the_session_and_the_hero_round_and_dashes_after_the_event()
    {
        using var round = new RoundHost(sessions: 3);
        var order = new List<string>();
        GameController.RoundStarted += () => order.Add("started");
        CharacterController.Dashed += _ => order.Add("dash");

        round.Controller.StartRound();

        Assert.True(GameController.isGameStarted);
        // The host began with 3 sessions and the start adds one, giving 4.
        Assert.Equal(4, GameSettings.GameSessionsAmount);
        Assert.Equal(1, GameData.Characters.GetPlayedRoundCount("knight"));
        Assert.Equal(["started", "dash"], order);
    }

    [Fact]
    public void A_death_without_revive_ends_the_round_in_the_same_frame()
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        (bool Started, bool Over)? seen = null;
        // Both flags are captured while the event is being raised, so this checks what a listener
        // sees: the clock already stopped and the game already over. No frame is stepped after the
        // death, so a late event would leave seen null and fail.
        GameController.RoundFinished += () => seen = (GameController.isGameStarted, round.Controller.isGameOver);

        round.Hero.DeathAhead();

        Assert.Equal((false, true), seen);
    }

    [Fact]
    public void A_revive_resumes_the_round_after_its_delay_without_starting_it_again()
    {
        using var round = RevivableRound();
        var started = 0;
        var finished = 0;
        // RevivableRound has already started the round, so started stays 0 unless the revive
        // raises the event a second time.
        GameController.RoundStarted += () => started++;
        GameController.RoundFinished += () => finished++;

        round.Hero.DeathAhead();
        Assert.False(GameController.isGameStarted);
        Assert.Equal(0, finished);

        round.Controller.OnRevive();
        // Stops 0.1 seconds short of the delay, then runs 0.2 more to land 0.1 seconds past it,
        // which brackets the moment of resuming.
        round.RunSeconds(GameController.ReviveResumeDelay - 0.1f);
        Assert.False(GameController.isGameStarted);
        round.RunSeconds(0.2f);

        Assert.True(GameController.isGameStarted);
        Assert.False(round.Hero.IsDead);
        Assert.Equal(0, started);
        Assert.False(round.Hero.IsRevivable);
    }

    [Fact]
    public void A_reset_during_a_pending_revive_keeps_the_clock_stopped()
    {
        using var round = RevivableRound();
        round.Hero.DeathAhead();
        round.Controller.OnRevive();
        round.RunSeconds(1);

        round.Controller.GameReset();
        // One second of the delay had passed before the reset, so running a whole delay more goes
        // beyond the time at which the revive was due. If the reset left it pending, the clock
        // would be running again here.
        round.RunSeconds(GameController.ReviveResumeDelay);

        Assert.False(GameController.isGameStarted);
        Assert.False(round.Controller.isGameOver);
    }

    [Fact]
    public void A_death_in_the_tutorial_restarts_it_with_the_clock_running()
    {
        using var round = new RoundHost(tutorialComplete: false);
        var finished = 0;
        GameController.RoundFinished += () => finished++;
        round.RunSeconds(1);
        // A non-zero score makes the later check for 0 prove that the restart cleared it.
        GameController.Points = 5;

        round.Hero.DeathAhead();
        Assert.Equal(1, finished);
        round.RunSeconds(GameController.TutorialRestartDelay + 0.05f);

        Assert.False(round.Controller.isGameOver);
        Assert.Equal(0, (int)GameController.Points);
        Assert.True(GameController.isGameStarted);
        // The clock is checked first and the hero only after this further wait, when he must be
        // alive and within one unit of the tutorial's start point.
        round.RunSeconds(1.1f);
        Assert.False(round.Hero.IsDead);
        Assert.Equal(round.Controller.LevelBlock_Tutorial!.StartPoint!.Position.X, round.Hero.Transform.Position.X, 1f);
    }

    /// <summary>
    /// The bonus is half the round's coins, rounded down: 37 gives 18, and 37 + 18 = 55. No coins
    /// give no bonus, and without the piggy bank the 37 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(true, 37, 18, 55)]
    [InlineData(true, 0, 0, 0)]
    [InlineData(false, 37, 0, 37)]
    public void The_piggy_bank_adds_its_bonus_at_game_over(bool collected, int coins, int bonus, int roundCoins)
    {
        using var round = new RoundHost();
        if (collected)
            GameData.Characters.Unlock(GameSettings.CharacterIds.PiggyBank);
        round.Controller.StartRound();
        GameController.AddCoin(coins);

        round.Controller.OnGameOver();

        Assert.Equal(bonus, GameController.PiggyBankRoundBonus);
        Assert.Equal(roundCoins, (int)GameController.RoundCoins.Value);
    }

    [Fact]
    public void A_reset_raises_its_events_in_order_banks_the_coins_and_brings_back_the_start()
    {
        using var round = new RoundHost(sessions: 5);
        round.Controller.StartRound();
        round.Play();
        // Plays on until a block has been left behind and no load is under way, so the reset has a
        // travelled level to clear and not just the start block.
        Assert.True(round.RunUntil(() => round.Level.PreviousBlock is not null && !round.Level.IsLoadingBlock, 1200));
        GameController.AddCoin(55);
        round.Controller.RescueRabbit();
        var oldHero = round.Hero;
        round.Hero.DeathAhead();
        // Subscribed after the death, so the list holds only what the reset raises.
        var order = new List<string>();
        GameController.BeforeRoundReset += () => order.Add("before");
        GameController.Reset += () => order.Add("reset");

        round.Controller.GameReset();
        round.Step();

        Assert.Equal(["before", "reset"], order);
        Assert.Equal(55, (int)GameData.Resources.Coins.Value);
        Assert.Equal(0, (int)GameController.RoundCoins.Value);
        Assert.Equal(0, (int)GameController.Points);
        Assert.Equal(0, (int)GameController.RoundScore.Value);
        Assert.Equal(0, round.Controller.RescuedRabbitsCount);
        Assert.Equal(1, GameController.Phase);
        Assert.False(GameController.isGameStarted);
        // The reset revives the same hero object instead of spawning another.
        Assert.Same(oldHero, round.Hero);
        Assert.False(round.Hero.IsDead);
        Assert.Equal(round.Controller.GetHeroStartPosition().X, round.Hero.Transform.Position.X, 0.01f);
        Assert.Equal("StartBlock", round.Level.CurrentBlock!.SceneObject.Name);
        Assert.True(round.Level.CurrentBlock.SceneObject.ActiveSelf);
        Assert.Null(round.Level.PreviousBlock);
    }

    [Fact]
    public void A_test_drive_takes_its_last_round_and_ends_at_the_next_reset()
    {
        using var round = new RoundHost();
        round.Controller.StartTestDrive("paladin_armor");
        Assert.Equal("paladin_armor", round.Hero.Id);
        // With one round left, StartRound brings the counter to 0, yet the drive lasts through
        // that round: only the reset ends it and gives the knight back. The round is not counted
        // for the borrowed hero.
        round.Controller.TestDriveCounter = 1;

        round.Controller.StartRound();
        Assert.Equal(0, round.Controller.TestDriveCounter);
        Assert.Equal(0, GameData.Characters.GetPlayedRoundCount("paladin_armor"));

        round.Controller.OnGameOver();
        round.Controller.GameReset();
        Assert.False(GameData.Characters.IsTestDriveActive);
        Assert.Equal("knight", round.Hero.Id);
    }
}
