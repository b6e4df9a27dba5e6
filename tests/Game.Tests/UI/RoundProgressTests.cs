/*
 * Checks the progress bar that sets a round's points against the distance of the next follower to
 * rescue. The constructor puts three followers into FollowersData.Override and selects Summerland;
 * ShowOnTheGamePage then opens the game page without a round and calls Show with a score. The
 * tests let time run while the bar eases and read its limits, its value, the score label and the
 * follower's animation.
 */
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Screens;

namespace Korvane.Game.Tests.UI;

/// <summary>The bar of the round's points against the next follower still to be rescued, as the revive offer and the game-over page show it.</summary>
public sealed class RoundProgressTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 5);

    public RoundProgressTests()
    {
        LevelController.CurrentWorldName.Value = WorldName.Summerland;
        // Table order decides: the Falcon comes first, then the Elf; the Angel is never rescued in a phase.
        Add(FollowerType.Angel, FollowerObtainingType.None, 100);
        Add(FollowerType.Falcon, FollowerObtainingType.StrictPhase, 300);
        Add(FollowerType.Elf, FollowerObtainingType.StrictPhase, 800);
    }

    public void Dispose() => _main.Dispose();

    private static void Add(FollowerType follower, FollowerObtainingType obtaining, int distance) =>
        FollowersData.Override[follower] = new FollowerData { FollowerType = follower, ObtainingType = obtaining, FollowerRescueDistance = distance, Name = follower.ToString() };

    /// <summary>
    /// Looked up again on each use and with inactive objects included, since the bar is hidden when
    /// there is nothing to show.
    /// </summary>
    private static RoundProgress Progress => ((GameScreen)ScreensManager.FindScreen(ScreenName.Game)!).GetComponentInChildren<RoundProgress>(true)!;

    private static Label ScoreLabel => Progress.GetComponentsInChildren<Label>(true).Single(l => l.SceneObject.Name == "Score");

    private RoundProgress ShowOnTheGamePage(int score)
    {
        // The page is switched on by hand and given a frame, so that the bar's parents are active
        // and its components have started before Show is called.
        var page = ScreensManager.FindScreen(ScreenName.Game)!;
        page.SceneObject.SetActive(true);
        _main.Step();
        Progress.Show(score);
        return Progress;
    }

    [Fact]
    public void The_bar_eases_up_to_the_score_against_the_first_follower_to_rescue_then_writes_the_score()
    {
        var progress = ShowOnTheGamePage(120);

        Assert.True(progress.SceneObject.ActiveSelf);
        // The Falcon is the first follower still to be rescued, so its distance of 300 is the
        // bar's full length, and 120 points should fill 120 of it.
        Assert.Equal(300f, progress.SliderMaxValue);
        Assert.False(ScoreLabel.SceneObject.ActiveSelf);
        Assert.Equal("FalconFloating", progress.GetComponentsInChildren<Animator>(true).Single().CurrentState.Name);
        // At 0.3 seconds the bar must be on its way, neither at zero nor at 120; the label is
        // written only when it has arrived.
        _main.Game.Host.RunSeconds(0.3f);
        Assert.InRange(progress.SliderValue, 1f, 119f);

        _main.Game.Host.RunSeconds(2f);
        Assert.Equal(120f, progress.SliderValue);
        Assert.True(ScoreLabel.SceneObject.ActiveSelf);
        Assert.Equal("120", ScoreLabel.Text);
    }

    [Fact]
    public void A_score_beyond_the_rescue_distance_fills_the_bar_and_still_writes_the_score()
    {
        // With the Falcon saved the Elf is next, so the maximum becomes 800. A score of 1000 stops
        // the bar at 800, while the label still shows the full 1000.
        GameData.Followers.SetWasFollowerSaved(FollowerType.Falcon, true);
        var progress = ShowOnTheGamePage(1000);

        _main.Game.Host.RunSeconds(3f);

        Assert.Equal(800f, progress.SliderMaxValue);
        Assert.Equal(800f, progress.SliderValue);
        Assert.True(ScoreLabel.SceneObject.ActiveSelf);
        Assert.Equal("1000", ScoreLabel.Text);
        Assert.Equal("Jump", progress.GetComponentsInChildren<Animator>(true).Single().CurrentState.Name);
    }

    /// <summary>
    /// Each row has a reason of its own. In the Tropics followers are still left, but the world has
    /// infinite revives; in Summerland both strict-phase followers are saved, and the Angel, though
    /// not saved, doesn't count.
    /// </summary>
    [Theory]
    [InlineData(WorldName.Tropics, false)]
    [InlineData(WorldName.Summerland, true)]
    public void Nothing_shows_with_infinite_revives_or_once_every_strict_phase_follower_is_rescued(WorldName world, bool allRescued)
    {
        LevelController.CurrentWorldName.Value = world;
        if (allRescued)
        {
            GameData.Followers.SetWasFollowerSaved(FollowerType.Falcon, true);
            GameData.Followers.SetWasFollowerSaved(FollowerType.Elf, true);
        }

        var progress = ShowOnTheGamePage(50);
        _main.Step();

        Assert.False(progress.SceneObject.ActiveSelf);
    }
}
