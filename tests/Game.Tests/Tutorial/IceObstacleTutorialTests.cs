/*
 * Plays the ice obstacle's slow-down with a hero that is placed by hand. The constructor starts a
 * round, switches the hero's physics off and changes the world to Downhill, after which the stage
 * has its tracker. Obstacle then spawns one ahead, and HeroAt sets the distance and runs a frame
 * so that the clock's time scale can answer it. The tests cover the ways out: a dash, passing by,
 * a round reset and a pause.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.Level.Downhill;
using Korvane.Tutorial;
using Korvane.UI;

namespace Korvane.Game.Tests.Tutorial;

/// <summary>The first ice obstacle of the Downhill run: the game slows as the hero nears it until a dash.</summary>
public sealed class IceObstacleTutorialTests : IDisposable
{
    /// <summary>
    /// Distances in these tests are multiples of this length: 1.5 ranges are 4.5 units.
    /// </summary>
    private const float Range = 3f;

    private readonly MainSceneHost _main = new(sessions: 5);
    private readonly IceObstacleTutorial _stage;
    private readonly CharacterController _hero;

    public IceObstacleTutorialTests()
    {
        _stage = _main.Game.Runtime.FindFirst<IceObstacleTutorial>()!;
        UiFixture.Tap(_main.Game, ScreensManager.CurrentScreen!.GetComponentInChildren<Korvane.UI.Components.TapToStartComponent>()!);
        _main.Step(30);
        _hero = GameController.PlayerCharacter!;
        // The hero stays where the test puts it.
        _hero.Rigidbody!.Simulated = false;
        LevelController.CurrentWorldName.Value = WorldName.Downhill;
        _main.Step();
    }

    public void Dispose() => _main.Dispose();

    private float TimeScale => _main.Game.Runtime.Clock.TimeScale;

    private IceObstacle Obstacle(float ranges)
    {
        var at = _hero.Transform.Position + new Vector3(ranges * Range, 0, 0);
        var o = _main.Game.Runtime.Instantiate(_main.Game.Runtime.Assets.Load<SceneObject>("Downhill/Obstacles/IceObstacle"), at, Quaternion.Identity);
        _main.Step(2);
        return o.GetComponent<IceObstacle>()!;
    }

    // The hero at the given number of critical ranges before the obstacle, one frame later.
    private void HeroAt(IceObstacle obstacle, float ranges)
    {
        // The hero moves and the obstacle stays. Between 1.5 and 0.5 ranges the time scale is the
        // distance in ranges less one half: 1 gives 0.5, 0.6 gives about 0.1, and anything under
        // 0.5 gives 0.
        _hero.Transform.Position = obstacle.Transform.Position - new Vector3(ranges * Range, 0, 0);
        _main.Step();
    }

    [Fact]
    public void The_game_slows_from_one_and_a_half_ranges_to_a_standstill_at_half_a_range_and_the_hint_dash_breaks_the_ice()
    {
        Assert.NotNull(_stage.Tracker);
        Assert.Same(_hero.Transform, _stage.Tracker!.Transform.Parent);
        // Spawned just outside 1.5 ranges, so time still runs at full speed before the first move.
        var obstacle = Obstacle(1.6f);
        var hint = _stage.HintButton!;

        HeroAt(obstacle, 1.5f);
        Assert.Equal(1f, TimeScale, 2);
        Assert.False(hint.IsVisible);
        HeroAt(obstacle, 1f);
        Assert.Equal(0.5f, TimeScale, 2);
        Assert.True(hint.IsVisible);
        HeroAt(obstacle, 0.4f);
        Assert.Equal(0f, TimeScale);

        UiFixture.Tap(_main.Game, hint);
        Assert.Equal(1f, TimeScale);
        Assert.True(_hero.IsDashing);

        // The dash breaks it: the stage is done and takes its tracker with it.
        obstacle.GetComponent<Collider>()!.Enabled = false;
        _main.Step(2);
        Assert.True(GameData.Tutorial.Downhill.IsIceObstacleTutorialComplete);
        Assert.Null(_stage.Tracker);
        Assert.False(_stage.IsAlive());
    }

    [Fact]
    public void Passing_an_obstacle_unbroken_keeps_the_stage_for_the_next_and_gives_the_time_back()
    {
        var obstacle = Obstacle(1.2f);
        HeroAt(obstacle, 0.6f);
        Assert.True(TimeScale < 0.2f);

        _hero.Transform.Position = obstacle.Transform.Position + new Vector3(1, 0, 0);
        _main.Step();

        Assert.Equal(1f, TimeScale);
        Assert.False(GameData.Tutorial.Downhill.IsIceObstacleTutorialComplete);
        Assert.NotNull(_stage.Tracker);
        // The hint may still be on screen here, as long as it is already on its way out.
        Assert.False(_stage.HintButton!.IsVisible && !_stage.HintButton.IsHiding);
    }

    [Fact]
    public void A_round_reset_removes_a_slowing_tracker_and_gives_the_time_back()
    {
        var obstacle = Obstacle(1.2f);
        HeroAt(obstacle, 0.6f);
        Assert.True(TimeScale < 0.2f);

        GameController.Instance.GameReset();
        _main.Step();

        Assert.Equal(1f, TimeScale);
        // Only the tracker goes with the reset; the stage itself lives on, as the tutorial has not
        // been completed.
        Assert.Null(_stage.Tracker);
        Assert.True(_stage.IsAlive());
    }

    [Fact]
    public void While_the_game_is_paused_the_tracker_never_slows_it()
    {
        var obstacle = Obstacle(1.6f);
        Assert.Equal(1f, TimeScale);
        GameController.IsGamePaused = true;

        // At this distance an unpaused game would run at about a tenth of its speed.
        HeroAt(obstacle, 0.6f);

        Assert.Equal(1f, TimeScale);
        // The flag is static, so it is put back before the test ends.
        GameController.IsGamePaused = false;
    }
}
