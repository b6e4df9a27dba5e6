/*
 * Moves an axe through three phases: physics carries it out, a delayed call holds it, then OnFrame
 * moves it to the hero by hand. _isReturning and _delayedCall tell the phases apart, and both
 * Bounce and reaching the attack distance schedule Return. On arrival the thrower's callback runs
 * and the axe goes back to the pool. ResetObject must undo the body settings changed on the way,
 * since the same instance is thrown again.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;
using Korvane.Units.Monsters;

namespace Korvane.Player.Weapons;

/// <summary>
/// A returning axe: it spins ahead of the hero, stops at its attack distance and flies back to the
/// hero, accelerating, cutting every monster on the way.
/// </summary>
public class AxeProjectile : Projectile
{
    [Data] private Vector2 _initialForce = new(900f, 150f);
    [Data] private float _initialTorque = -300f;
    [Data] private float _damage = 1f;
    [Data] private float _acceleration = 30f;
    [Data] private float _attackDistance = 6f;
    [Data] private AudioClip? _spawnSound;
    [Data] private AudioClip? _hitSound;

    private Action? _onReturnedCallback;
    private Quaternion _startRotation;
    private bool _isReturning;
    private float _speed;
    private DelayedCallHandle _delayedCall;
    private Action? _return;

    public bool IsReturning => _isReturning;

    protected override void OnCreated()
    {
        base.OnCreated();
        _startRotation = Transform.Rotation;
    }

    /// <summary>
    /// Dropping the callback here keeps an axe set up without one from reporting to an earlier
    /// thrower.
    /// </summary>
    public override void Setup(Entity owner)
    {
        base.Setup(owner);
        _onReturnedCallback = null;
    }

    public void Setup(Entity owner, Action? onReturned)
    {
        base.Setup(owner);
        _onReturnedCallback = onReturned;
    }

    protected override void OnEnabled()
    {
        Rigidbody?.AddForce(_initialForce);
        Rigidbody?.AddTorque(_initialTorque);
        _isReturning = false;
        UiAudioManager.PlayOneShot(AudioSource, _spawnSound);
    }

    protected override void OnFrame()
    {
        if (Owner is null || !Owner.IsAlive())
            return;
        var dt = Runtime!.Clock.DeltaTime;
        var d = Transform.Position - Owner.Transform.Position;
        // Depth is left out, so it neither lengthens the distance nor changes while the axe flies
        // back.
        d.Z = 0f;
        if (_isReturning)
        {
            // The axe has arrived once the gap is no longer than one step: at speed 60 and a frame
            // of 0.02 s, within 1.2 units. A gap that passes this test is above zero, so Normalize
            // below has a direction to work with.
            if (d.LengthSquared() > _speed * dt * (_speed * dt))
            {
                _speed += _acceleration * dt;
                Transform.Position -= Vector3.Normalize(d) * dt * _speed;
                return;
            }
            // The callback is taken out before the call so it runs once per throw, and before
            // ReturnToPool because ResetObject clears it.
            var callback = _onReturnedCallback;
            _onReturnedCallback = null;
            callback?.Invoke();
            ReturnToPool();
            return;
        }
        // A pending Return means the axe is hanging at its far point or tumbling after a bounce,
        // so the distance checks must not act.
        if (!_delayedCall.IsEmpty)
            return;
        if (d.X > _attackDistance)
        {
            if (Rigidbody is not null)
            {
                Rigidbody.Velocity = Vector2.Zero;
                Rigidbody.AngularVelocity = 0f;
                Rigidbody.FreezeRotation = true;
            }
            Transform.Rotation = _startRotation;
            DelayedCalls.AfterSeconds(ref _delayedCall, 0.2f, _return ??= Return);
        }
        else if (d.X < -1f)
            Return();
    }

    public void Return()
    {
        if (!this.IsAlive())
            return;
        _isReturning = true;
        // A kinematic body no longer answers to forces or gravity, which leaves the movement to
        // OnFrame.
        if (Rigidbody is not null)
            Rigidbody.IsKinematic = true;
    }

    public void Bounce()
    {
        UiAudioManager.PlayOneShot(AudioSource, _hitSound);
        if (Rigidbody is not null)
        {
            Rigidbody.FreezeRotation = true;
            Rigidbody.Velocity = Vector2.Zero;
            Rigidbody.GravityScale = 3f;
            Rigidbody.AddForce(new Vector2(GameRandom.Range(-300, 300), GameRandom.Range(400, 800)));
        }
        DelayedCalls.AfterSeconds(ref _delayedCall, 1.2f, _return ??= Return);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (_isReturning && other.SceneObject.Layer == (int)global::Layer.TntBox)
            return;
        var target = other.SceneObject;
        // The shield is tested before the layer, so touching one bounces the axe without dealing
        // damage through that collider.
        if (target.CompareTag("Shield"))
        {
            Bounce();
            return;
        }
        var layer = target.Layer;
        if (IsMonsterBody(layer))
        {
            if (target.GetComponentInParent<Monster>() is { } monster)
                monster.ReceiveDamage(Owner?.SceneObject ?? SceneObject, Owner is CharacterController ? WeaponType.Axe : WeaponType.None, _damage);
            UiAudioManager.PlayOneShot(AudioSource, _hitSound);
        }
        else if (layer == (int)global::Layer.TntBox && Owner is CharacterController)
        {
            target.GetComponentInParent<Tnt>()?.Trigger();
            Bounce();
        }
    }

    public override void ResetObject()
    {
        base.ResetObject();
        if (Rigidbody is not null)
        {
            Rigidbody.FreezeRotation = false;
            Rigidbody.IsKinematic = false;
            Rigidbody.Velocity = Vector2.Zero;
            Rigidbody.AngularVelocity = 0f;
            Rigidbody.GravityScale = 0f;
        }
        _isReturning = false;
        // A speed kept from the last flight would make the next return start fast instead of
        // accelerating from rest.
        _speed = 0f;
        _onReturnedCallback = null;
        DelayedCalls.Stop(ref _delayedCall);
    }
}
