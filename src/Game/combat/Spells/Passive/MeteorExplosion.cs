/*
 * Runs a pooled blast that lives for one activation. OnEnabled plays the sound and queues the
 * release and the particles; OnDisabled cancels whatever is still queued, so nothing runs on into
 * the next use. The damage comes from the base's trigger, using the spell that Setup hands over.
 */
using Korvane.Engine;
using Korvane.Player;
using Korvane.Player.Weapons;
using Korvane.UI;

/// <summary>A meteor's blast: every living monster inside takes the spell's hit; its particles grow with the level.</summary>
public sealed class MeteorExplosion : SpellCollisionHandler<PassiveSpell>, IPoolableProjectile
{
    [Data] private AudioClip? _explosionSound;
    [Data] private float _lifetime = 0.4f;
    [Data] private int _particlesCount = 20;
    [Data] private int _level = 1;
    private DelayedCallHandle _releaseDelayedCall;
    private DelayedCallHandle _explosionDelayedCall;
    private Action? _release;
    private Action? _emit;

    void IPoolableProjectile.Setup(Entity owner) => Setup(owner);
    Component IPoolableObject.SceneComponent => this;
    IPoolableObject IPoolableObject.CreateInstance() => SceneObject.Instantiate(this);
    void IPoolableObject.ResetObject() { }

    /// <summary>
    /// An owner that is not a PassiveSpell leaves this null, and a hit then deals 0 damage.
    /// </summary>
    public void Setup(Entity owner) => Spell = owner as PassiveSpell;

    protected override void OnEnabled()
    {
        UiAudioManager.PlayOneShot(AudioSource, _explosionSound);
        DelayedCalls.AfterSeconds(ref _releaseDelayedCall, _lifetime, _release ??= Release);
        // The meteor moves the blast only after taking it from the pool already active, so the
        // particles wait a frame to appear at the right place.
        DelayedCalls.NextFrame(ref _explosionDelayedCall, _emit ??= Emit);
    }

    protected override void OnDisabled()
    {
        DelayedCalls.Stop(ref _releaseDelayedCall);
        DelayedCalls.Stop(ref _explosionDelayedCall);
    }

    private void Release() => ProjectilesPool.ReleaseInstance(this);

    private void Emit()
    {
        var at = Transform.Position;
        // The level picks only the look, not the damage; a level outside 1 to 3 emits nothing.
        switch (_level)
        {
            case 1:
                ParticlesManager.Instance.MeteorLevel1Explosion(at, _particlesCount);
                break;
            case 2:
                ParticlesManager.Instance.ExplosionCubes(at, _particlesCount);
                break;
            case 3:
                ParticlesManager.Instance.MeteorLevel3Explosion(at, _particlesCount);
                break;
        }
    }
}
