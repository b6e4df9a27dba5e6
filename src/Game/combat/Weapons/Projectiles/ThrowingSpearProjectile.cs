/*
 * Carries a spear from its launch in OnEnabled to ReturnToPool, which a timer started there calls
 * after _lifetime. The collider's enabled flag doubles as the flight state: OnFrame turns the
 * spear and OnTriggerBegin handles touches only while it is on. AttachToTransform turns it off,
 * and ResetObject turns it on again for the next throw.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Player.Weapons;
using Korvane.UI;
using Korvane.Units.Monsters;

/// <summary>
/// The thrown spear: it points along its flight, sticks in the ground or in a monster it leaves alive,
/// and flies on through a monster it kills.
/// </summary>
public class ThrowingSpearProjectile : Projectile
{
    [Data] private Vector2 _force = new(900f, 250f);
    [Data] private float _lifetime = 3f;
    [Data] private AudioClip? _hitSound;
    [Data] private TrailRenderer? _trailRenderer;

    public float Damage;

    private Collider? _collider;
    private DelayedCallHandle _delayedCall;
    private Action? _release;

    protected override void OnCreated()
    {
        base.OnCreated();
        _collider = GetComponent<Collider>();
    }

    protected override void OnEnabled()
    {
        Rigidbody?.AddForce(_force);
        DelayedCalls.AfterSeconds(ref _delayedCall, _lifetime, _release ??= ReturnToPool);
    }

    protected override void OnFrame()
    {
        if (_collider is null || !_collider.Enabled || Rigidbody is null)
            return;
        var velocity = Rigidbody.Velocity;
        // Normalizing a zero vector gives NaN, so below a speed of 0.001 the spear keeps its last
        // rotation.
        if (velocity.LengthSquared() < 1e-6f)
            return;
        // The angle is measured from straight up and turned clockwise: velocity (900, 0) has Y 0
        // after normalizing, hence 90 degrees. The clamp stops a rounding excess over 1 from
        // making Acos return NaN.
        var angle = MathF.Acos(Math.Clamp(Vector2.Normalize(velocity).Y, -1f, 1f));
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, angle);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (_collider is not null && !_collider.Enabled)
            return;
        var target = other.SceneObject;
        var layer = target.Layer;
        if (layer == (int)global::Layer.Ground)
            AttachToTransform(target.Transform);
        else if (IsMonsterBody(layer))
        {
            var monster = target.GetComponentInParent<Monster>();
            if (monster is null || !monster.IsAlive)
                return;
            var type = Owner is CharacterController ? WeaponType.ThrowingSpears : WeaponType.None;
            monster.ReceiveDamage(Owner?.SceneObject ?? SceneObject, type, Damage);
            // Life is checked again because the damage just dealt may have killed the monster;
            // then nothing is attached and the collider stays on for the next target.
            if (!monster.IsDisappeared && monster.IsAlive)
                AttachToTransform(monster.Mouth?.Transform ?? monster.Transform);
            UiAudioManager.PlayOneShot(AudioSource, _hitSound);
        }
        else if (layer == (int)global::Layer.TntBox && Owner is CharacterController)
            target.GetComponentInParent<Tnt>()?.Trigger();
    }

    public virtual void AttachToTransform(Transform target)
    {
        StickTo(target);
        if (Rigidbody is not null)
            Rigidbody.Simulated = false;
        if (_collider is not null)
            _collider.Enabled = false;
    }

    public override void ResetObject()
    {
        base.ResetObject();
        // A call left pending would end the spear's next flight early.
        DelayedCalls.Stop(ref _delayedCall);
        _trailRenderer?.Clear();
        if (Rigidbody is not null)
        {
            Rigidbody.Simulated = true;
            Rigidbody.Velocity = Vector2.Zero;
        }
        if (_collider is not null)
            _collider.Enabled = true;
    }
}
