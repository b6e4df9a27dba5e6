/*
 * Listens to a static brick-collision event while enabled, so a tower hears hits on other towers'
 * bricks too and first checks that the brick came from its own spawners. A dash then goes through
 * HandleCollision, which breaks bricks and kills orks, and recharges the dash. Once broken, the
 * tower no longer kills a fast hero, until ResetObject clears the flag.
 */
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Level.Downhill;

/// <summary>
/// A tower of ice bricks with orks on top. A dash into one of its bricks brings that brick and every
/// brick above it down and knocks the orks off; running into it fast before that kills the hero.
/// </summary>
public class IceTower : Entity
{
    public const float BrickHeightTolerance = 0.2f;
    public const float BrickDelayStep = 0.03f;
    public const float SlowTimeScale = 0.15f;

    [Data] private IceTowerBrickSpawner[] _brickSpawners = [];
    [Data] private DefaultEntitySpawner[] _orks = [];
    [Data] private float BrickDestructionOffset;
    private bool _isDestroyed;
    /// <summary>
    /// Made on the first enable and kept, so later enables of a pooled tower create no new delegate
    /// and OnDisabled removes the same one.
    /// </summary>
    private Action<IceTowerBrick, CharacterController>? _onBrickHit;

    public bool IsBroken => _isDestroyed;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        IceTowerBrick.CharacterCollisionOccured += _onBrickHit ??= OnIceTowerBrickCharacterCollisionOccured;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_onBrickHit is not null)
            IceTowerBrick.CharacterCollisionOccured -= _onBrickHit;
    }

    public void OnIceTowerBrickCharacterCollisionOccured(IceTowerBrick brick, CharacterController hero)
    {
        if (!Owns(brick))
            return;
        if (hero.IsDashing || hero.IsJustDashed())
        {
            HandleCollision(brick);
            hero.RechargeDashLimit();
        }
        else if (!_isDestroyed && hero.Velocity.X > IceObstacle.SpeedDeathVelocity)
        {
            hero.SpeedDeath();
        }
    }

    private bool Owns(IceTowerBrick brick)
    {
        foreach (var spawner in _brickSpawners)
            if (ReferenceEquals(spawner.Instance, brick))
                return true;
        return false;
    }

    public void HandleCollision(IceTowerBrick brick)
    {
        _isDestroyed = true;
        // Heights within the tower: each brick sits at its own spawner's place.
        var hitHeight = HeightOf(brick);
        for (var j = 0; j < _brickSpawners.Length; j++)
        {
            if (_brickSpawners[j].Instance is not { } b)
                continue;
            var isHit = ReferenceEquals(b, brick);
            // The tolerance takes in bricks level with the hit one: for a hit at height 2, those
            // above 1.8 break. The delay follows the spawner's place in the array, not its height:
            // index 5 waits 0.15 s, while the hit brick breaks at once.
            if (isHit || HeightOf(b) > hitHeight - BrickHeightTolerance)
                b.Break(isHit ? 0f : j * BrickDelayStep, j % 2 == 0);
        }
        foreach (var spawner in _orks)
            if (spawner.Instance is IceTowerOrk ork)
                ork.Kill();
        if (GameRandom.Range(0, 8) == 0)
        {
            var calls = DelayedCalls.Instance;
            // Both callbacks are static and hold nothing of this tower, so restoring the time
            // scale does not depend on it still being in play.
            calls.AfterSeconds(0.15f, static () => SetTimeScale(SlowTimeScale));
            calls.AfterSeconds(0.4f, static () => SetTimeScale(1f));
        }
    }

    private float HeightOf(IceTowerBrick brick) => brick.Transform.Position.Y - Transform.Position.Y;

    private static void SetTimeScale(float scale)
    {
        if (Runtime.Current is { } runtime)
            runtime.Clock.TimeScale = scale;
    }

    public override void ResetObject()
    {
        base.ResetObject();
        _isDestroyed = false;
    }
}
