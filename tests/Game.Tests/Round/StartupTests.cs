/*
 * Checks what the main scene looks like right after loading: the tutorial on a first run, the
 * starting phase, the chosen hero and the hero's start position. Most tests let RoundHost set the
 * saved data and load the scene, then read the controller, the hero and the logged errors. Two of
 * them also let the automatic player run through the tutorial block, to see that distance, points
 * and coins are handled apart from those of a normal round.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Round;

public sealed class StartupTests
{
    [Fact]
    public void A_first_run_starts_the_clock_in_the_tutorial_block_without_a_round()
    {
        var started = 0;
        using var round = new RoundHost(tutorialComplete: false);
        GameController.RoundStarted += () => started++;

        var tutorial = round.Controller.LevelBlock_Tutorial!;
        Assert.True(GameController.isGameStarted);
        Assert.Same(tutorial, round.Level.PreviousBlock);
        Assert.Equal(tutorial.StartPoint!.Position.X, round.Hero.Transform.Position.X, 0.2f);

        round.Play();
        round.RunSeconds(4);
        // The hero must really have moved, or the 0 points below would prove nothing.
        Assert.True(round.Hero.Dist > 8, $"the hero went {round.Hero.Dist} units");
        Assert.Equal(0, (int)GameController.Points);
        Assert.Equal(0, started);
        Assert.Empty(round.Errors);
    }

    [Fact]
    public void The_tutorial_ends_at_its_finish_and_distance_restarts_where_the_hero_stands()
    {
        var finished = 0;
        using var round = new RoundHost(tutorialComplete: false);
        GameController.InitialTutorialFinished += () => finished++;
        // Seven coins of known origin, which set the lower bound of the range checked below.
        GameController.AddCoin(7);
        round.Play();

        Assert.True(round.RunUntil(() => GameData.Tutorial.IsInitialTutorialComplete, 1200));
        Assert.False(GameController.isGameStarted);
        Assert.Equal(1, finished);
        // The balance is what was collected on the way: the weapon chest spills a few coins too.
        var coins = (int)GameData.Resources.Coins.Value;
        // At least 10: the 7 added above and no fewer than 3 picked up on the way.
        Assert.InRange(coins, 7 + 3, 100);

        round.RunSeconds(GameController.TutorialPointsResetDelay + 0.1f);
        // The 3 is a number of decimal places, not a tolerance: the distance must round to 0.000.
        Assert.Equal(0f, round.Hero.Dist, 3);
        Assert.Equal(0, (int)GameController.Points);
        // The score shown restarts with the points, and the tutorial's coins are banked once only.
        Assert.Equal(0, (int)GameController.RoundScore.Value);
        // A reset banks a round's coins, so the balance would rise here if the tutorial's were
        // still counted as unbanked.
        round.Controller.GameReset();
        Assert.Equal(coins, (int)GameData.Resources.Coins.Value);
    }

    /// <summary>
    /// The two rows sit on either side of the change: 4 sessions still start in phase 0 with the
    /// border at 20, 5 start in phase 1 with it at 45.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 20)]
    [InlineData(5, 1, 45)]
    public void Sessions_played_choose_the_starting_phase(int sessions, int phase, int border)
    {
        using var round = new RoundHost(sessions: sessions);

        Assert.Equal(phase, GameController.Phase);
        Assert.Equal(border, round.Controller.NextBorder);
        Assert.Equal(new Vector3(-2.55f, -3f, -0.1f), round.Hero.Transform.Position);
    }

    [Fact]
    public void SetCharacter_keeps_the_same_hero_unless_forced_and_falls_back_to_the_knight()
    {
        using var round = new RoundHost();
        var hero = round.Hero;
        var selected = 0;
        GameController.CharacterSelected += _ => selected++;

        // Asking for the hero already in play without force does nothing, so no event comes
        // either.
        round.Controller.SetCharacter("knight", false);
        Assert.Same(hero, round.Hero);
        Assert.Equal(0, selected);

        // The unknown id falls back to the knight, who is already in play, so the object stays and
        // only the error is logged.
        round.Controller.SetCharacter("no_such_hero", false);
        Assert.Same(hero, round.Hero);
        Assert.Contains(GameController.NotFoundCharacterMessage + "no_such_hero", round.Errors);

        // Force replaces the hero even for the same id: a new object, the old one gone after a
        // step, and one event.
        round.Controller.SetCharacter("knight", true);
        round.Step();
        Assert.NotSame(hero, round.Hero);
        Assert.False(hero.IsAlive());
        Assert.Equal(1, selected);
    }

    [Fact]
    public void A_test_drive_left_from_an_earlier_run_ends_before_the_hero_spawns()
    {
        // RoundHost would load the scene in its constructor, but the leftover test drive has to be
        // in the saved data before loading, so the bare host is used.
        using var game = new Foundation.GameTestHost();
        GameData.Tutorial.IsInitialTutorialComplete = true;
        GameData.Characters.Unlock("paladin_armor");
        GameData.Characters.SetCharacterLevel("paladin_armor", 2);
        GameData.Characters.TestDriveCharacterId = "paladin_armor";
        GameData.Characters.Use("paladin_armor");

        game.Runtime.Scenes.Load("main_optim");
        game.Step();

        // Ending the drive takes back both the level and the unlock, although they were set to 2
        // and unlocked above.
        Assert.Equal(0, GameData.Characters.GetCharacterLevel("paladin_armor"));
        Assert.Equal((int)SecureBoolean.False, (int)GameData.Characters.IsUnlocked("paladin_armor"));
        Assert.Equal("knight", GameController.PlayerCharacter!.Id);
    }

    [Fact]
    public void A_missing_tutorial_block_is_reported_and_the_tower_position_used()
    {
        using var round = new RoundHost(tutorialComplete: false);
        round.Runtime.Destroy(round.Controller.LevelBlock_Tutorial!.SceneObject);
        round.Step();

        // The same position that a player with the tutorial behind him starts from.
        Assert.Equal(new Vector3(-2.55f, -3f, -0.1f), round.Controller.GetHeroStartPosition());
        Assert.Contains(GameController.TutorialBlockMissingMessage, round.Errors);
    }
}
