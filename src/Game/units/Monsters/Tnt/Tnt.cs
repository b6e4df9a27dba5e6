using Assets.Scripts;
using Korvane.Enviroment;
using System.Numerics;
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Layers = Layer;

namespace Korvane.Units.Monsters;

/// <summary>
/// A crate of explosives. A touch by a monster, a skeleton or the hero arms it: it flashes and
/// explodes 1.5 s later; a blast or a death zone sets it off at once. Idle -> Armed -> Exploded (back
/// to the pool) -> reset -> Idle; out of view for 4 s it goes back unexploded.
/// </summary>
public class Tnt : Entity, IMakesCopies
{
    public const float DetonateTimeout = 1.5f;
    public const float VisibilityReleaseDelay = 4f;

    private static readonly Vector3 ExplosionOffset = new(1f, 0f, 0f);

    public static event Action<Tnt>? Destroyed;

    [Data] private SpriteRenderer? _spriteRenderer;
    [Data] private Explosion? _explosion;

    private Animator? _animator;
    private bool _isDetonated;
    private VisibleEntityDespawner? _visibleEntityDespawner;
    private DelayedCallHandle _detonationDelayedCall;
    private Action? _detonate;

    protected static readonly List<ContactPoint> _contactPoints = [];

    public bool IsTriggered => _detonationDelayedCall.IsPending;

    public bool IsDetonated => _isDetonated;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (GetComponent<DayNightSpritesController>() is null)
            SceneObject.AddComponent<DayNightSpritesController>();
        _animator = GetComponent<Animator>();
        if (_spriteRenderer is not null)
        {
            _visibleEntityDespawner = _spriteRenderer.SceneObject.AddComponent<VisibleEntityDespawner>();
            _visibleEntityDespawner.Setup(this, VisibilityReleaseDelay);
        }
    }

    protected override void OnDisabled() => DelayedCalls.Stop(ref _detonationDelayedCall);

    /// <summary>Arms the crate; false when it is already armed (its explosion time stays).</summary>
    public virtual bool Trigger()
    {
        if (IsTriggered && !_isDetonated)
            return false;
        DelayedCalls.AfterSeconds(ref _detonationDelayedCall, DetonateTimeout, _detonate ??= Detonate);
        _animator?.SetTrigger("Flash");
        return true;
    }

    public void AddCopied(List<SceneObject> into)
    {
        if (_explosion is not null)
            into.Add(_explosion.SceneObject);
    }

    public void Detonate()
    {
        if (_isDetonated || !SceneObject.ActiveInHierarchy)
            return;
        _isDetonated = true;
        DelayedCalls.Stop(ref _detonationDelayedCall);
        if (_explosion is not null)
            SceneObject.Instantiate(_explosion.SceneObject, CachedTransform.Position + ExplosionOffset, Quaternion.Identity);
        Destroyed.SafeInvoke(this);
        EntitiesPool.ReleaseInstance(this, suppressError: false);
    }

    public virtual void BumpCharacter(CharacterController hero) => hero.Bump(false);

    public virtual void StopCharacter(CharacterController hero) => hero.StopMovment();

    protected override void OnContactBegin(Collision collision)
    {
        var other = collision.SceneObject;
        var layer = other.Layer;
        if (layer == (int)Layers.TntBox || other.GetComponentInParent<Kamikaze>() is not null)
            return;
        if (layer != (int)Layers.MonsterSkeleton && layer != (int)Layers.Player && layer != (int)Layers.Monster)
            return;
        collision.GetContacts(_contactPoints);
        var hero = layer == (int)Layers.Player ? other.GetComponentInParent<CharacterController>() : null;
        foreach (var contact in _contactPoints)
        {
            // The hero runs into the crate's side: an idle crate stops it, an armed one knocks a dash back.
            if (hero is not null && contact.Normal.X > 0f && contact.Normal.Y == 0f)
            {
                if (!IsTriggered)
                {
                    StopCharacter(hero);
                }
                else if (hero.IsDashing)
                {
                    BumpCharacter(hero);
                    return;
                }
            }
            Trigger();
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Layer is (int)Layers.TntBlast or (int)Layers.DeathTrigger)
            Detonate();
    }

    public override void ResetObject()
    {
        base.ResetObject();
        _isDetonated = false;
        DelayedCalls.Stop(ref _detonationDelayedCall);
        _visibleEntityDespawner?.ResetObject();
    }

    /// <summary>Only a crate out of every camera's view goes back to the pool.</summary>
    public override void TryDespawn(bool suppressError = false)
    {
        if (_spriteRenderer is null || !_spriteRenderer.IsVisible)
            base.TryDespawn(suppressError);
    }

    internal static void ResetEvents() => Destroyed = null;
}
