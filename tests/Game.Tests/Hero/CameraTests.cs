/*
 * Runs the camera code over a hierarchy built by hand: CameraMover on the rig, GameplayCamera on
 * its child and the Camera itself below that. The constructor wires it up beside the hero world of
 * HeroFixture and steps one frame, so a test starts with the first-frame work already done. Tests
 * then change hero or camera state, step frames, and read positions, state flags and static
 * events.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Hero;

/// <summary>The camera rig and the gameplay camera beside the knight of the hero fixture.</summary>
public sealed class CameraTests : IDisposable
{
    private readonly HeroFixture _f = new();
    private readonly CameraMover _rig;
    private readonly GameplayCamera _camera;
    private int _orientationChanges;

    public CameraTests()
    {
        // Subscribed before the first step, so the event of that frame is counted.
        GameplayCamera.OrientationChanged += () => _orientationChanges++;
        var rig = new SceneObject("Rig");
        rig.Transform.Position = new Vector3(0, 0, -10);
        _rig = rig.AddComponent<CameraMover>();
        var gameplay = new SceneObject("Gameplay");
        gameplay.Transform.SetParent(rig.Transform, false);
        var view = new SceneObject("View");
        view.Transform.SetParent(gameplay.Transform, false);
        view.AddComponent<Camera>();
        _camera = gameplay.AddComponent<GameplayCamera>();
        // The private camera field is filled by hand, before the first step below. GetField
        // returns null if the field is renamed, and the constructor then throws.
        typeof(GameplayCamera).GetField("_camera", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(_camera, view.GetComponent<Camera>());
        _f.T.Step();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void During_a_round_the_rig_closes_in_on_the_hero_and_reports_its_speed()
    {
        _f.Hero.Transform.Position = new Vector3(30, 0.5f, 0);
        var before = Math.Abs(_rig.Transform.Position.X - 30);
        _f.T.Step(30);
        var after = Math.Abs(_rig.Transform.Position.X - 35);
        Assert.True(after < before / 2, $"the gap went from {before} to {after}");
        Assert.True(_rig.CurSpeed > 0f);
    }

    [Fact]
    public void A_death_stops_the_follow_and_a_fall_is_followed_for_a_second()
    {
        _f.Hero.DeathAhead();
        Assert.True(_rig.IsGameOver);
        Assert.Equal(0f, _rig.CurSpeed);
        var x = _rig.Transform.Position.X;
        _f.T.Step(10);
        Assert.Equal(x, _rig.Transform.Position.X);

        _rig.FalligDef();
        _f.Hero.Rigidbody!.GravityScale = 3f;
        var y = _rig.Transform.Position.Y;
        // The checks at 0.5 s and 1.1 s sit on either side of the one second for which a fall is
        // followed.
        _f.Seconds(0.5f);
        Assert.True(_rig.IsFalling);
        Assert.True(_rig.Transform.Position.Y < y, "the view did not follow the fall");
        _f.Seconds(0.6f);
        Assert.False(_rig.IsFalling);
    }

    [Fact]
    public void A_flight_to_the_tower_when_already_there_arrives_at_once()
    {
        var zoomedIn = 0;
        CameraMover.ZoomedIn += () => zoomedIn++;
        GameController.isGameStarted = false;
        // Placed on its target, the rig has no distance to cover: the event must come from the
        // call itself, before any frame, and the zero distance must not turn the position into
        // NaN.
        _rig.Transform.Position = GameController.Instance.Tower?.CameraTargetPosition ?? _rig.Transform.Position;
        _rig.ZoomToHero();
        Assert.Equal(1, zoomedIn);
        _f.T.Step();
        Assert.False(float.IsNaN(_rig.Transform.Position.X));
    }

    [Fact]
    public void The_first_frame_picks_the_orientation_once_and_a_zoom_in_while_zoomed_in_is_refused()
    {
        Assert.Equal(1, _orientationChanges);
        Assert.False(_camera.IsPortrait);
        GameController.isGameStarted = false;
        GameplayCamera.ZoomIn();
        _f.Seconds(1.2f);
        Assert.True(_camera.IsZoomed);
        GameplayCamera.ZoomIn();
        Assert.Contains("Failed to start zooming in while in state: ZoomedIn", _f.T.Errors);
        Assert.Equal(1, _orientationChanges);
    }

    [Fact]
    public void A_shake_moves_the_view_for_its_time_and_puts_it_back()
    {
        var rest = _camera.Transform.LocalPosition;
        GameplayCamera.Shake(0.2f, 0.5f);
        // Refused while the first shake runs: 5 seconds at strength 3 would break the return to
        // rest after 0.3 s.
        GameplayCamera.Shake(5f, 3f);
        _f.T.Step();
        Assert.NotEqual(rest, _camera.Transform.LocalPosition);
        Assert.InRange(Vector3.Distance(rest, _camera.Transform.LocalPosition), 0f, 0.5f);
        _f.Seconds(0.3f);
        Assert.Equal(rest, _camera.Transform.LocalPosition);
    }
}
