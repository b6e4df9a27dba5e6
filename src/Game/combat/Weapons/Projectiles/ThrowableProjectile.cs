using System.Numerics;
using Korvane.Engine;
using Korvane.UI;
using Korvane.Units.Monsters;

namespace Korvane.Player.Weapons;

/// <summary>
/// A thrown blade, bullet or stake: it hurts the first living monster it touches, then sticks in it,
/// bounces off a disappearing one, or goes straight back to the pool.
/// </summary>
public class ThrowableProjectile : Projectile
{
    [Data] private float _lifetime = 2f;
    [Data] private AudioClip? _hitSound;
    [Data] private WeaponType _weaponType = WeaponType.Knives;
    [Data] private bool _isAttachable;
    [Data] private TrailRenderer? _trailRenderer;

    public float Damage;

    private Collider? _collider;
    // Seconds of game time until it goes back to the pool; 0 while none is due. Counted down here
    // rather than scheduled: hundreds are launched a minute, and a scheduled call allocates.
    private float _releaseIn;

    public WeaponType OwningWeaponType => _weaponType;

    protected Collider? Collider => _collider;

    protected override void OnCreated()
    {
        base.OnCreated();
        _collider = GetComponent<Collider>();
    }

    public void Launch(CharacterController owner, Vector2 launchForce)
    {
        Setup(owner);
        Rigidbody?.AddForce(launchForce);
        ReleaseAfter(_lifetime);
    }

    protected override void OnFrame()
    {
        if (_releaseIn <= 0f)
            return;
        _releaseIn -= Runtime!.Clock.DeltaTime;
        if (_releaseIn <= 0f)
            ReturnToPool();
    }

    /// <summary>Back to the pool after this many seconds, replacing any earlier due time; at once for none.</summary>
    private void ReleaseAfter(float seconds)
    {
        _releaseIn = seconds;
        if (seconds <= 0f)
            ReturnToPool();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var layer = other.SceneObject.Layer;
        if (IsMonsterBody(layer))
        {
            var monster = other.SceneObject.GetComponentInParent<Monster>();
            if (monster is null || !monster.IsAlive)
                return;
            HandleCollision(2f);
            monster.ReceiveDamage(Owner?.SceneObject ?? SceneObject, _weaponType, Damage);
            if (monster.IsDisappeared && monster.IsAlive)
                Bounce();
            else if (!_isAttachable)
                ReturnToPool();
            else
                AttachToTransform(monster.Mouth?.Transform ?? monster.Transform);
        }
        else if (layer == (int)global::Layer.TntBox)
            HandleTnTCollision(other.SceneObject);
    }

    public virtual void HandleCollision(float remainingLifetime)
    {
        UiAudioManager.PlayOneShot(AudioSource, _hitSound);
        if (_collider is not null)
            _collider.Enabled = false;
        ReleaseAfter(remainingLifetime);
    }

    public virtual void HandleTnTCollision(SceneObject tnt) => tnt.GetComponentInParent<Tnt>()?.Trigger();

    public virtual void Bounce()
    {
        if (Rigidbody is null)
            return;
        Rigidbody.Velocity = Vector2.Zero;
        Rigidbody.GravityScale = 3f;
        Rigidbody.AddForce(new Vector2(GameRandom.Range(-300, 300), GameRandom.Range(400, 800)));
    }

    public virtual void AttachToTransform(Transform target)
    {
        StickTo(target);
        if (Rigidbody is not null)
            Rigidbody.Simulated = false;
    }

    public override void ResetObject()
    {
        base.ResetObject();
        _releaseIn = 0f;
        if (Rigidbody is not null)
        {
            Rigidbody.AngularVelocity = 0f;
            Rigidbody.Velocity = Vector2.Zero;
            Rigidbody.GravityScale = 0f;
            Rigidbody.Simulated = true;
        }
        if (_collider is not null)
            _collider.Enabled = true;
        _trailRenderer?.Clear();
    }
}
