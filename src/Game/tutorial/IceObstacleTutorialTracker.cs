/*
 * Follows one ice obstacle at a time, from the moment its collider enters the trigger until it is
 * broken, passed, or the hero dies. Each frame turns the distance to it into a time scale and
 * raises the static events that IceObstacleTutorial listens to. A dash ends the slowing for that
 * obstacle, but the frames go on watching for its outcome. Every ending goes through RestoreTime,
 * which undoes a slowdown made here.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Level.Downhill;

namespace Korvane.Tutorial;

/// <summary>
/// Rides with the hero on the Downhill run and slows the game as the hero nears an ice obstacle, to a
/// standstill at half its critical range, until the hero dashes. Whatever it slowed it gives back.
/// </summary>
public class IceObstacleTutorialTracker : Behaviour
{
    [Data] private BoxCollider? _boxCollider;
    [Data] private float _criticalRange = 3f;
    [Data] private float _tutorialHintRange = 4f;

    private IceObstacle? _iceObstacle;
    private bool _isCriticalRangeReached;
    private bool _isDashed;
    /// <summary>
    /// Set while the last scale written here was below 1, so RestoreTime leaves a time scale alone
    /// that this tracker did not lower.
    /// </summary>
    private bool _isSlowing;
    private Action<CharacterController>? _onDashed, _onDied;

    public static event Action? CriticalRangeReached;

    public static event Action<bool>? ObstacleDefeated;

    public BoxCollider? BoxCollider => _boxCollider;

    public float TutorialHintRange => _tutorialHintRange;

    public IceObstacle? IceObstacle => _iceObstacle;

    protected override void OnEnabled()
    {
        _iceObstacle = null;
        _isCriticalRangeReached = false;
        _isDashed = false;
        CharacterController.Died += _onDied ??= OnHeroDied;
    }

    protected override void OnDisabled()
    {
        CharacterController.Died -= _onDied;
        CharacterController.Dashed -= _onDashed;
        RestoreTime();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (_iceObstacle is not null || GameController.PlayerCharacter is not { IsDead: false }
            || other.SceneObject.GetComponentInParent<IceObstacle>() is not { } obstacle)
            return;
        // The handler may still be attached from an obstacle the hero passed without dashing, so
        // it is removed before it is added.
        CharacterController.Dashed -= _onDashed;
        CharacterController.Dashed += _onDashed ??= CharacterControllerOnDashed;
        _iceObstacle = obstacle;
        _isCriticalRangeReached = false;
        _isDashed = false;
    }

    protected override void OnFrame()
    {
        if (_iceObstacle is not { } obstacle || GameController.PlayerCharacter is not { } hero)
            return;
        if (!obstacle.IsAlive() || obstacle.IsDestroyed)
        {
            // The obstacle is let go and time restored before the event, so its handlers meet a
            // settled state.
            _iceObstacle = null;
            RestoreTime();
            Runtime?.Destroy(SceneObject);
            ObstacleDefeated?.Invoke(true);
            return;
        }
        var at = hero.Transform.Position2D;
        var target = obstacle.Transform.Position2D;
        if (at.X > target.X)
        {
            _iceObstacle = null;
            RestoreTime();
            ObstacleDefeated?.Invoke(false);
            return;
        }
        // A pause (a window, the app in the background) owns the time scale meanwhile.
        if (_isDashed || GameController.IsGamePaused || _criticalRange <= 0f)
            return;
        // The check above keeps the divisor positive. With a critical range of 3, a distance of
        // 4.5 gives 1.5 ranges and full speed, 3 gives scale 0.5 and raises the event, and 1.5
        // gives 0.
        var ranges = Vector2.Distance(at, target) / _criticalRange;
        SetTimeScale(Math.Clamp(ranges - 0.5f, 0f, 1f));
        if (!_isCriticalRangeReached && ranges <= 1f)
        {
            _isCriticalRangeReached = true;
            CriticalRangeReached?.Invoke();
        }
    }

    public void CharacterControllerOnDashed(CharacterController hero)
    {
        CharacterController.Dashed -= _onDashed;
        RestoreTime();
        // Keeps OnFrame from slowing the game again while the hero is still close to the same
        // obstacle.
        _isDashed = true;
    }

    private void OnHeroDied(CharacterController hero)
    {
        CharacterController.Dashed -= _onDashed;
        _iceObstacle = null;
        RestoreTime();
    }

    private void SetTimeScale(float scale)
    {
        if (Runtime is not { } runtime)
            return;
        runtime.Clock.TimeScale = scale;
        _isSlowing = scale < 1f;
    }

    private void RestoreTime()
    {
        if (!_isSlowing)
            return;
        _isSlowing = false;
        // During a pause the flag is cleared but the scale is left as the pause set it.
        if (!GameController.IsGamePaused && Runtime is { } runtime)
            runtime.Clock.TimeScale = 1f;
    }

    internal static void ResetState()
    {
        CriticalRangeReached = null;
        ObstacleDefeated = null;
    }
}
