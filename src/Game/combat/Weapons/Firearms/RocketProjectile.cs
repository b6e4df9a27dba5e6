using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Player.Weapons;

/// <summary>
/// A rocket: pushed on every frame of its burn, it goes off on a monster, a TNT box or blast, when it
/// leaves the screen, or at its fuse's end; it falls silent and stops where it went off.
/// </summary>
public sealed class RocketProjectile : ExplosiveProjectile
{
    [Data] private Vector2 _accelerationForce = new(60f, 0f);
    [Data] private float _accelerationTime = 0.5f;
    [Data] private AudioSource? _audioSource;
    [Data] private ParticleSystem? _particleSystem;
    private Action? _onDetonatedCallback;
    private float _accelerationTimer;
    private Action? _onWentOff;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UiAudioManager.Play(_audioSource);
    }

    // Once per frame, not per physics step: the burn's speed follows the frame rate.
    protected override void OnFrame()
    {
        _accelerationTimer += Runtime!.Clock.DeltaTime;
        if (_accelerationTimer < _accelerationTime)
            Rigidbody?.AddForce(_accelerationForce);
    }

    protected override void OnTriggerBegin(Collider other) => ProcessCollision(other.SceneObject, applyTntCheck: true);

    protected override void ApplyCollisionEffect(SceneObject other)
    {
        DetonateNow();
        _particleSystem?.Stop();
    }

    protected override void OnBecameInvisible() => DetonateNow();

    // The caller's callback runs after the rocket has fallen silent and stopped where it went off.
    public override void Detonate(Entity? owner, int explosionsCount, Action? onDetonatedCallback, float explosionTimeout)
    {
        _onDetonatedCallback = onDetonatedCallback;
        base.Detonate(owner, explosionsCount, _onWentOff ??= OnWentOff, explosionTimeout);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        if (_audioSource is not null)
            _audioSource.Enabled = true;
        _accelerationTimer = 0f;
        _particleSystem?.Play();
        _onDetonatedCallback = null;
    }

    private void OnWentOff()
    {
        if (_audioSource is not null)
            _audioSource.Enabled = false;
        if (Rigidbody is not null)
        {
            Rigidbody.Velocity = Vector2.Zero;
            Rigidbody.IsKinematic = true;
        }
        _onDetonatedCallback?.Invoke();
    }
}
