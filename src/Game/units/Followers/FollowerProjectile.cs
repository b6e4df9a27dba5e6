/*
 * ResetObject readies a shot, enabling it applies the push and starts the lifetime timer, and the
 * timer's end hands it back to ProjectilesPool. A hit on a living monster does not release the
 * shot: with _collidesOnce set it only switches the collider off, and the shot flies on without
 * hitting until the timer ends.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Player.Weapons;
using Korvane.UI;
using Korvane.Units.Monsters;

namespace Korvane.Units.Followers;

/// <summary>A shot of a follower: pushed off when it leaves the pool, it hurts living monsters and returns after its lifetime.</summary>
public class FollowerProjectile : Projectile
{
    [Data] private float _lifetime = 1.5f;
    [Data] private Vector2 _force = new(600f, 0f);
    [Data] private AudioClip? _hitSound;
    [Data] private float _damage = 1f;
    [Data] private bool _collidesOnce = true;

    private Collider? _collider;
    private Body? _body;
    private AudioSource? _audioSource;
    private DelayedCallHandle _delayedCall;
    private Action? _release;

    protected override void OnCreated()
    {
        base.OnCreated();
        _collider = GetComponent<Collider>();
        _body = GetComponent<Body>();
        _audioSource = GetComponent<AudioSource>();
    }

    protected override void OnEnabled()
    {
        // The force adds to the velocity the body already has, so a reused shot relies on
        // ResetObject having zeroed it.
        _body?.AddForce(_force);
        DelayedCalls.AfterSeconds(ref _delayedCall, _lifetime, _release ??= Release);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        DelayedCalls.Stop(ref _delayedCall);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer != (int)global::Layer.Monster && other.SceneObject.Layer != (int)global::Layer.MonsterSkeleton)
            return;
        // A dead monster is passed over before the collider is switched off, so it does not use up
        // the single hit.
        if (other.SceneObject.GetComponent<Monster>() is not { IsAlive: true } monster)
            return;
        UiAudioManager.PlayOneShot(_audioSource, _hitSound);
        monster.ReceiveDamage(Owner?.SceneObject, WeaponType.None, _damage);
        if (_collidesOnce && _collider is not null)
            _collider.Enabled = false;
        GameplayCamera.Shake();
    }

    public override void ResetObject()
    {
        base.ResetObject();
        // A timer left from the last flight would release the shot in the middle of its next one.
        DelayedCalls.Stop(ref _delayedCall);
        if (_body is not null)
        {
            _body.AngularVelocity = 0f;
            _body.GravityScale = 0f;
            _body.Simulated = true;
            _body.Velocity = Vector2.Zero;
        }
        if (_collider is not null)
            _collider.Enabled = true;
    }

    private void Release() => ProjectilesPool.ReleaseInstance(this);
}
