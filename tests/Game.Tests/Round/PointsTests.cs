/*
 * Checks what a round derives from distance and points: the score, the phases, the chest and boss
 * times, and the stored highscores. Most tests put the hero at a distance or set
 * GameController.Points, step the round and read the result, since the counting happens during the
 * steps. Boss time and highscores are driven by direct calls instead. Points, Phase and the
 * current world are static, so each test builds a RoundHost first and sets the values it needs
 * afterwards.
 */
using Assets.Scripts.Services.ServerAPI;
using ServerSharedCode.Highscores;
using Korvane.UI;
using Korvane.UI.Screens;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Round;

public sealed class PointsTests
{
    // The hero counts its distance when it lands or a dash ends; a placed hero has just landed there.
    private static void PlaceHero(RoundHost round, float dist)
    {
        // Position and Dist are set together so that they agree; X is measured from StartX, not
        // from the world's origin.
        round.Hero.Transform.Position = round.Hero.Transform.Position with { X = round.Hero.StartX + dist };
        round.Hero.Dist = dist;
    }

    /// <summary>
    /// Points are the distance divided by four, rounded up: 4 gives 1, while 4.01 already gives 2.
    /// Ten steps are more than enough, as the largest case needs three points at one per frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.01f, 1)]
    [InlineData(4f, 1)]
    [InlineData(4.01f, 2)]
    [InlineData(8.01f, 3)]
    public void One_point_for_every_four_units(float dist, int points)
    {
        using var round = new RoundHost();
        PlaceHero(round, dist);
        round.Step(10);

        Assert.Equal(points, (int)GameController.Points);
        Assert.Equal(points, (int)GameController.RoundScore.Value);
    }

    [Fact]
    public void A_long_jump_is_counted_one_point_per_frame()
    {
        using var round = new RoundHost();
        // 40.5 / 4 is 10.125, which rounds up to 11. The count climbs by one a step, 1 and then 5,
        // and stays at 11 although 25 steps have run.
        PlaceHero(round, 40.5f);

        round.Step();
        Assert.Equal(1, (int)GameController.Points);
        round.Step(4);
        Assert.Equal(5, (int)GameController.Points);
        round.Step(20);
        Assert.Equal(11, (int)GameController.Points);
    }

    [Fact]
    public void No_points_or_phases_while_the_intro_screen_shows()
    {
        using var round = new RoundHost();
        var screen = new SceneObject("Intro").AddComponent<FakeIntroScreen>();
        ScreensManager.CurrentScreen = screen;
        PlaceHero(round, 20);
        GameController.Points = 30;

        round.Step(5);

        Assert.Equal(30, (int)GameController.Points);
        Assert.Equal(0, GameController.Phase);
    }

    [Fact]
    public void Phases_advance_past_their_borders_and_the_last_one_moves_on_by_a_hundred()
    {
        using var round = new RoundHost();
        var raised = 0;
        GameController.PhaseDataUpdated += () => raised++;
        round.Controller.PhaseBorders = [20, 50, 70, 90];

        // A border has to be passed, not just reached: 20 leaves phase 0, while 21 starts phase 1
        // and makes 50 the next border.
        GameController.Points = 20;
        round.Step();
        Assert.Equal((0, 0), (GameController.Phase, raised));
        GameController.Points = 21;
        round.Step();
        Assert.Equal((1, 1, 50), (GameController.Phase, raised, round.Controller.NextBorder));

        // Phase is set by hand, which leaves NextBorder at 50. The expected 150 is therefore 50
        // plus a hundred, not 90 plus a hundred, and 151 then gives 250. The phase stays at 3, yet
        // the event is still raised once per border, even over two steps.
        GameController.Phase = 3;
        GameController.Points = 91;
        round.Step(2);
        Assert.Equal((3, 2, 150), (GameController.Phase, raised, round.Controller.NextBorder));
        GameController.Points = 151;
        round.Step(2);
        Assert.Equal((3, 3, 250), (GameController.Phase, raised, round.Controller.NextBorder));
    }

    [Fact]
    public void Chest_and_background_periods_run_across_points()
    {
        using var round = new RoundHost();
        round.Controller.PointsToChest = 12;
        var spawner = round.Level.SpawnController!;
        // Without a chest to place the due flag stays up for the test to read.
        spawner.WeaponChestTemplate = null;
        var chestAt = new List<int>();
        for (var point = 1; point <= 34; point++)
        {
            // The hero is put in the middle of each four-unit band, at 2, 6, 10 and so on, so each
            // step adds exactly one point.
            PlaceHero(round, point * 4 - 2);
            round.Step();
            if (spawner.IsChestTime)
                chestAt.Add(point);
            // Lowered by hand after each point, so that a flag seen later means a new chest is
            // due. The first comes at 10 points and the next ones 12 apart.
            spawner.IsChestTime = false;
            if (point == 1)
                Assert.Single(round.Runtime.FindAll<BackgroundObject>());
        }

        Assert.Equal(34, (int)GameController.Points);
        Assert.Equal([10, 22, 34], chestAt);
    }

    /// <summary>
    /// Summerland shows the rule in full: 3 and 5 are odd, and from 7 on the even 8 counts too,
    /// while 1, 2, 4 and 6 stay quiet. Volcano, Downhill and NightBalloonsParade have no boss time
    /// even in phases that would qualify elsewhere.
    /// </summary>
    [Theory]
    [InlineData(WorldName.Summerland, new[] { 3, 5, 7, 8, 9 }, new[] { 1, 2, 4, 6 })]
    [InlineData(WorldName.Tropics, new[] { 3, 7 }, new[] { 2, 6 })]
    [InlineData(WorldName.Ghostland, new[] { 5, 12 }, new[] { 4 })]
    [InlineData(WorldName.Jotunheim, new[] { 9 }, new[] { 0 })]
    [InlineData(WorldName.Volcano, new int[0], new[] { 3, 5, 8 })]
    [InlineData(WorldName.Downhill, new int[0], new[] { 3, 7 })]
    [InlineData(WorldName.NightBalloonsParade, new int[0], new[] { 5, 9 })]
    public void Boss_time_comes_with_odd_phases_from_three_and_every_phase_from_seven(WorldName world, int[] bossPhases, int[] quietPhases)
    {
        using var round = new RoundHost();
        LevelController.CurrentWorldName.Value = world;
        foreach (var (phase, boss) in bossPhases.Select(p => (p, true)).Concat(quietPhases.Select(p => (p, false))))
        {
            // Cleared before each phase, or a boss time from the phase before would pass for this
            // one's.
            round.Level.IsBossTime = false;
            GameController.Phase = phase;
            round.Level.OnPhaseDataUpdated();
            Assert.True(boss == round.Level.IsBossTime, $"{world} phase {phase}");
        }
    }

    [Fact]
    public void A_highscore_is_stored_only_when_beaten()
    {
        using var round = new RoundHost();
        GameData.SetWorldHighscore(WorldName.Summerland, 40);
        GameController.Points = 40;
        // An equal score is not a new record: 40 against 40 returns false, 41 returns true and is
        // stored.
        Assert.False(round.Controller.ScoreApply());

        GameController.Points = 41;
        Assert.True(round.Controller.ScoreApply());
        Assert.Equal(41, GameData.GetWorldHighscore(WorldName.Summerland));
    }

    /// <summary>
    /// Zero is accepted and replaces the 7, so the server's value may lower the local one. The name
    /// must match exactly: "tropics" and the number "2" are refused, though Enum.TryParse on its
    /// own would accept "2". A refused answer leaves the 7 and logs one error.
    /// </summary>
    [Theory]
    [InlineData("Tropics", 120, true)]
    [InlineData("Tropics", 0, true)]
    [InlineData("Tropics", -5, false)]
    [InlineData("tropics", 120, false)]
    [InlineData("2", 120, false)]
    [InlineData("Atlantis", 120, false)]
    [InlineData(null, 120, false)]
    public void The_server_highscore_needs_a_named_world_and_no_negative_value(string? world, int value, bool stored)
    {
        using var round = new RoundHost();
        GameData.SetWorldHighscore(WorldName.Tropics, 7);

        Client.Instance!.RaiseSetHighscoreResponse(new SetHighscoreResponseModel { WorldName = world, SetValue = value });

        Assert.Equal(stored ? value : 7, GameData.GetWorldHighscore(WorldName.Tropics));
        Assert.Equal(stored ? 0 : 1, round.Errors.Count());
    }

    private sealed class FakeIntroScreen : Screen
    {
        public override ScreenName ScreenName => ScreenName.Intro;
    }
}
