/*
 * Carries a pooled projectile through each use. OnEnabled pushes it and starts its lifetime, at
 * whose end Dispose freezes it and queues Release, which returns it to the pool. ResetObject
 * undoes the freeze for the next use. Subclasses add their own effects by overriding these steps
 * and calling the base, and Setup names the spell whose damage the hits deal.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Player;
using Korvane.Player.Weapons;
using Korvane.UI;

/// <summary>
/// A pooled projectile of a passive spell: pushed when handed out, it hits every monster on its way
/// until its lifetime ends, then freezes and goes back to the pool after a short delay.
/// </summary>
public class PassiveSpellProjectile : SpellCollisionHandler<PassiveSpell>, IPoolableProjectile
{
    [Data] private float _lifetime = 1.5f;
    [Data] private Vector2 _initialForce;
    [Data] private float _disposeDelay = 0.3f;
    [Data] private List<AudioClip> _appearanceSounds = [];
    public Collider? Collider;
    public Body? Rigidbody;
    public Transform? CachedTransform;
    private DelayedCallHandle _delayedDisposeDelayedCall;
    private DelayedCallHandle _delayedCall;
    private Vector3 _initialScale = Vector3.One;
    private Action? _dispose;
    private Action? _release;

    void IPoolableProjectile.Setup(Entity owner) => Setup(owner);
    Component IPoolableObject.SceneComponent => SceneComponent;
    IPoolableObject IPoolableObject.CreateInstance() => CreateInstance();
    void IPoolableObject.ResetObject() => ResetObject();

    public virtual Component SceneComponent => this;

    public virtual IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    protected override void OnCreated()
    {
        base.OnCreated();
        Collider = GetComponent<Collider>();
        Rigidbody = GetComponent<Body>();
        CachedTransform = Transform;
        // Remembered at creation, so that ResetObject can undo any scaling done during a use.
        _initialScale = Transform.LocalScale;
    }

    protected override void OnEnabled()
    {
        Rigidbody?.AddForce(_initialForce);
        // Dispose is virtual, so a subclass's override also runs when the lifetime ends.
        DelayedCalls.AfterSeconds(ref _delayedCall, _lifetime, _dispose ??= Dispose);
        UiAudioManager.PlayRandomSound(AudioSource, _appearanceSounds);
    }

    protected override void OnDestroyed()
    {
        DelayedCalls.Stop(ref _delayedCall);
        DelayedCalls.Stop(ref _delayedDisposeDelayedCall);
    }

    public virtual void Setup(Entity owner) => Spell = owner as PassiveSpell;

    public virtual void Dispose()
    {
        // With the collider off, the projectile hits nothing more while it waits for its release.
        if (Collider is not null)
            Collider.Enabled = false;
        if (Rigidbody is not null)
        {
            Rigidbody.IsKinematic = true;
            Rigidbody.Velocity = Vector2.Zero;
        }
        // Dispose may come early, from a hit. With a lifetime of 1.5 and a delay of 0.3, a hit at
        // 0.4 seconds releases the projectile at 0.7, and a lifetime call left running could then
        // cut short its next use at 1.5.
        DelayedCalls.Stop(ref _delayedCall);
        DelayedCalls.AfterSeconds(ref _delayedDisposeDelayedCall, _disposeDelay, _release ??= Release);
    }

    public virtual void ResetObject()
    {
        Transform.LocalScale = _initialScale;
        if (Collider is not null)
            Collider.Enabled = true;
        if (Rigidbody is not null)
        {
            // Dispose left the body kinematic, and forces do not move such a body, so the next
            // push would have no effect without this.
            Rigidbody.IsKinematic = false;
            Rigidbody.Velocity = Vector2.Zero;
        }
        DelayedCalls.Stop(ref _delayedCall);
    }

    private void Release() => ProjectilesPool.ReleaseInstance(this);
}
