/*
 * Delays the base spawner's placement until the hero is near, then turns it into a crash landing.
 * OnFrame calls the base PlaceObject, which leads to SetupInstance lifting the monster and queuing
 * Crash for the next frame. The landing comes back through the static Grounded event to
 * OnGrounded. Two flags, cleared in OnEnabled, limit this to one drop and one impact.
 */
using System.Numerics;
using Korvane.UI;
using Korvane.Engine;

namespace Korvane.Units.Monsters.Spawners;

/// <summary>
/// Drops its monster from the sky once the hero comes within its distance: the monster appears high
/// above the hero and crashes down with a great impact, once per enable.
/// </summary>
public class JumpingMonsterEpicSpawner : JumpingMonsterSpawner
{
    private const float DropHeight = 20f;
    private static readonly Vector2 CrashForce = new(0f, -5000f);

    [Data] private float _spawnDistance;
    [Data] private bool _killOnLanding;
    private bool _didLand;
    private bool _isSpawned;
    private Transform? _cachedTransform;
    private DelayedCallHandle _delayedCall;
    private Action<JumpingMonster>? _onGrounded;
    private Action? _crash;

    public bool IsSpawned => _isSpawned;
    public bool DidLand => _didLand;

    protected override void OnCreated() => _cachedTransform = Transform;

    /// <summary>
    /// Left empty so that a placement requested by the base class does nothing; OnFrame calls the
    /// base version itself.
    /// </summary>
    protected override void PlaceObject()
    {
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _didLand = false;
        _isSpawned = false;
        JumpingMonster.Grounded += _onGrounded ??= OnGrounded;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        DelayedCalls.Stop(ref _delayedCall);
        if (_onGrounded is not null)
            JumpingMonster.Grounded -= _onGrounded;
    }

    protected override void OnFrame()
    {
        if (_isSpawned || GameController.PlayerCharacter is not { } hero || !hero.IsAlive())
            return;
        // The difference is signed, so a hero already past the spawner also qualifies. With a
        // distance of 15 and the spawner at x = 100, a hero at 86 (14) or at 120 (-20) triggers
        // the drop.
        if ((_cachedTransform ?? Transform).Position.X - hero.Transform.Position.X < _spawnDistance)
        {
            base.PlaceObject();
            _isSpawned = true;
        }
    }

    protected override void SetupInstance(JumpingMonster instance)
    {
        base.SetupInstance(instance);
        var position = instance.Transform.Position;
        var heroY = GameController.PlayerCharacter?.Transform.Position.Y ?? position.Y;
        // Only Y changes: a hero at height 3 puts the monster at 23. Without a hero, its own
        // height is the base.
        instance.Transform.Position = position with { Y = heroY + DropHeight };
        DelayedCalls.NextFrame(ref _delayedCall, _crash ??= Crash);
    }

    private void Crash() => Instance?.Rigidbody?.AddForce(CrashForce);

    private void OnGrounded(JumpingMonster monster)
    {
        // Grounded reports jumping monsters in general, so others are filtered out by reference,
        // and later landings of this one are ignored.
        if (_didLand || !ReferenceEquals(monster, Instance))
            return;
        _didLand = true;
        ParticlesManager.Instance.MonsterEpicLandParticles(monster.CachedTransform.Position, 60);
        UiAudioManager.Instance.PlayGreatImpactSound();
        if (_killOnLanding)
            monster.Kill(null, DeathType.Undefined);
    }
}
