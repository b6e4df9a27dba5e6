/*
 * Runs a self-renewing chain of bursts: the first frame fetches the components and fires Shot,
 * which moves the emitter, emits and schedules itself again. Only destruction stops the pending
 * call; disabling does not.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Level;

/// <summary>Bursts of fireworks at random spots around the level, again and again at random intervals.</summary>
public class Fireworks : Behaviour
{
    [Data] private Vector2 _spawnInterval = new(1f, 3f);
    [Data] private Vector2 _xDelt = new(-5f, 5f);
    [Data] private Vector2 _yDelt = new(2f, 6f);
    [Data] private Vector2 _emitCountInterval = new(20f, 40f);
    private Transform? _transform;
    private ParticleSystem? _particles;
    private DelayedCallHandle _delayedCall;
    private Action? _shot;

    protected override void OnFirstFrame()
    {
        _transform = Transform;
        _particles = SceneObject.GetComponent<ParticleSystem>();
        Shot();
    }

    protected override void OnDestroyed() => DelayedCalls.Stop(ref _delayedCall);

    private void Shot()
    {
        if (!this.IsAlive())
            return;
        var level = LevelController.Instance.Transform.Position;
        // Offsets are taken from the level's position at each shot, so bursts follow it as it
        // moves; Z stays the emitter's own.
        _transform!.Position = new Vector3(
            level.X + GameRandom.Range(_xDelt.X, _xDelt.Y),
            level.Y + GameRandom.Range(_yDelt.X, _yDelt.Y),
            _transform.Position.Z);
        // The cast drops the fraction, so a draw of 27.9 emits 27.
        _particles?.Emit((int)GameRandom.Range(_emitCountInterval.X, _emitCountInterval.Y));
        DelayedCalls.AfterSeconds(ref _delayedCall, GameRandom.Range(_spawnInterval.X, _spawnInterval.Y), _shot ??= Shot);
    }
}
