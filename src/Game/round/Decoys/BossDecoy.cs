using Korvane.Engine;
using Korvane.UI;
using Korvane.Units.Monsters;

namespace Korvane.Level.Decoys;

/// <summary>
/// A prop in a boss arena that a charging boss smashes into: its particles burst, time slows for a
/// moment with a thunderclap, and the prop is gone five seconds later.
/// </summary>
public class BossDecoy : Entity
{
    public const float DestroyDelay = 5f;
    public const float SlowDownDelay = 0.15f;
    public const float RestoreDelay = 0.4f;
    public const float SlowTimeScale = 0.15f;

    [Data] private Collider? _collider;
    [Data] private ParticleSystem[] _particleSystems = [];
    private DelayedCallHandle _destroyCall;
    private Action? _destroySmashed;
    private DelayedCallHandle _giveBackCall;
    private Action? _giveBack;
    private bool _smashedForGood;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.GetComponent<Boss>() is null && other.AttachedBody?.SceneObject.GetComponent<Boss>() is null)
            return;
        ProcessBossCollision();
        if (_collider is not null)
            _collider.Enabled = false;
        DelayedCalls.AfterSeconds(ref _destroyCall, DestroyDelay, _destroySmashed ??= DestroySmashed);
        var calls = DelayedCalls.Instance;
        calls.AfterSeconds(SlowDownDelay, static () =>
        {
            if (Runtime.Current is { } runtime)
                runtime.Clock.TimeScale = SlowTimeScale;
            UiAudioManager.Instance.PlayThunderSound();
        });
        calls.AfterSeconds(RestoreDelay, static () =>
        {
            if (Runtime.Current is { } runtime)
                runtime.Clock.TimeScale = 1f;
        });
    }

    protected virtual void ProcessBossCollision()
    {
        foreach (var particles in _particleSystems)
            particles.SceneObject.SetActive(true);
    }

    // Smashed for good: out of play as a destroyed one would be, then back to the pool, whole again,
    // for the next arena.
    private void DestroySmashed()
    {
        if (Runtime is not { } runtime)
            return;
        _smashedForGood = true;
        runtime.RenewAtDestroyTurn(SceneObject);
    }

    // Its renewal switches it off in the frame's destroys: the pool takes it in the next frame.
    protected override void OnDisabled()
    {
        if (!_smashedForGood)
            return;
        _smashedForGood = false;
        DelayedCalls.NextFrame(ref _giveBackCall, _giveBack ??= GiveBack);
    }

    private void GiveBack() => EntitiesPool.ReleaseInstance(this, suppressError: true);

    // Taken back before its time (the block left the chain): it must not be destroyed in the pool, and
    // a smashed one must be smashable again in the next arena.
    public override void ResetObject()
    {
        DelayedCalls.Stop(ref _destroyCall);
        DelayedCalls.Stop(ref _giveBackCall);
        _smashedForGood = false;
        base.ResetObject();
        if (_collider is not null)
            _collider.Enabled = true;
        foreach (var particles in _particleSystems)
            particles.SceneObject.SetActive(false);
    }
}
