using Assets.Scripts;
using System.Numerics;
using Korvane.Engine;
using Korvane.Player.Weapons;
using Korvane.UI;

/// <summary>
/// A shell that goes off after its fuse, or at once on impact for the kinds that say so, and spawns
/// one explosion after another before it goes back to the pool.
/// </summary>
public abstract class ExplosiveProjectile : Projectile
{
    /// <summary>Room for the explosions beside the fuse and release handles.</summary>
    public const int MaxExplosions = 10;

    [Data] private Vector2 _applicableForce;
    [Data] private float _timeout = 1f;
    [Data] private Explosion? _explosionTemplate;
    [Data] private float _explosionOffset = 0.2f;

    private SpriteRenderer? _spriteRenderer;
    private Collider? _collider;
    private readonly DelayedCallHandle[] _delayedCalls = new DelayedCallHandle[MaxExplosions + 2];
    private Action? _onDetonated;
    private Entity? _detonationOwner;
    private Action? _fuseEnd;
    private Action? _explode;
    private Action? _release;
    private int _explosionsSpawned;
    private int _armedExplosionsCount;
    private Action? _armedCallback;

    protected override void OnCreated()
    {
        base.OnCreated();
        _collider = GetComponent<Collider>();
        _spriteRenderer = GetComponentInChildren<SpriteRenderer>();
        UiAudioManager.Play(AudioSource);
    }

    protected override void OnEnabled() => Rigidbody?.AddForce(_applicableForce);

    public virtual void Setup(Entity owner, int explosionsCount, Action? onDetonatedCallback)
    {
        _armedExplosionsCount = explosionsCount;
        _armedCallback = onDetonatedCallback;
        Setup(owner);
        Detonate(owner, explosionsCount, onDetonatedCallback, _timeout);
    }

    public virtual void Detonate(Entity? owner, int explosionsCount, Action? onDetonatedCallback, float explosionTimeout)
    {
        // A shell that went off (or struck) has its collider off: later calls leave it alone.
        if (_collider is not null && !_collider.Enabled)
            return;
        if (explosionsCount > MaxExplosions)
        {
            Log.Warning($"Explosion count {explosionsCount} is above the room for {MaxExplosions}; {MaxExplosions} go off");
            explosionsCount = MaxExplosions;
        }
        _detonationOwner = owner;
        _onDetonated = onDetonatedCallback;
        _explosionsSpawned = 0;
        DelayedCalls.AfterSeconds(ref _delayedCalls[0], explosionTimeout, _fuseEnd ??= FuseEnd);
        for (var i = 0; i < MaxExplosions; i++)
        {
            if (i < explosionsCount)
                DelayedCalls.AfterSeconds(ref _delayedCalls[i + 2], explosionTimeout + i * _explosionOffset, _explode ??= Explode);
            else
                DelayedCalls.Stop(ref _delayedCalls[i + 2]);
        }
        DelayedCalls.AfterSeconds(ref _delayedCalls[1], explosionTimeout + explosionsCount * _explosionOffset, _release ??= ReturnToPool);
    }

    /// <summary>Goes off at once as armed; the fuse's handles are reused, so the callback still runs once.</summary>
    protected void DetonateNow() => Detonate(Owner, _armedExplosionsCount, _armedCallback, 0f);

    /// <summary>The impact rule: a monster body, or with the TNT check a TNT box or blast, stops the shell.</summary>
    public void ProcessCollision(SceneObject other, bool applyTntCheck)
    {
        var layer = other.Layer;
        if (!IsMonsterBody(layer) && !(applyTntCheck && (layer == (int)global::Layer.TntBox || layer == (int)global::Layer.TntBlast)))
            return;
        if (_collider is not null && !_collider.Enabled)
            return;
        if (Rigidbody is not null)
        {
            Rigidbody.Velocity = Vector2.Zero;
            Rigidbody.IsKinematic = true;
        }
        ApplyCollisionEffect(other);
        if (_collider is not null)
            _collider.Enabled = false;
    }

    protected abstract void ApplyCollisionEffect(SceneObject other);

    public override void ResetObject()
    {
        base.ResetObject();
        for (var i = 0; i < _delayedCalls.Length; i++)
            DelayedCalls.Stop(ref _delayedCalls[i]);
        if (_collider is not null)
            _collider.Enabled = true;
        if (_spriteRenderer is not null)
            _spriteRenderer.Enabled = true;
        if (Rigidbody is not null)
        {
            Rigidbody.IsKinematic = false;
            Rigidbody.Velocity = Vector2.Zero;
            Rigidbody.AngularVelocity = 0f;
        }
        Transform.Rotation = Quaternion.Identity;
        _onDetonated = null;
        _detonationOwner = null;
        _armedExplosionsCount = 0;
        _armedCallback = null;
    }

    private void FuseEnd()
    {
        if (!this.IsAlive())
            return;
        if (_collider is not null)
            _collider.Enabled = false;
        if (_spriteRenderer is not null)
            _spriteRenderer.Enabled = false;
        var callback = _onDetonated;
        _onDetonated = null;
        callback?.Invoke();
    }

    private void Explode()
    {
        if (!this.IsAlive() || _explosionTemplate is null)
            return;
        _explosionsSpawned++;
        var at = Transform.Position + _explosionTemplate.Transform.LocalPosition;
        var explosion = SceneObject.Instantiate(_explosionTemplate.SceneObject, at, Quaternion.Identity).GetComponent<Explosion>();
        if (explosion is not null)
            explosion.Source = _detonationOwner?.SceneObject;
    }

    /// <summary>Explosions spawned since the last detonation began.</summary>
    public int ExplosionsSpawned => _explosionsSpawned;
}
