using System.Numerics;
using Korvane.Engine;
using Korvane.UI;
using PhysicsLayer = Layer;

namespace Korvane.Game;

/// <summary>
/// A pickup lying in the level (a coin, more rarely another currency). A touch of the hero, or a burst
/// thrown by a chest or a dying monster, collects it: it credits its money, flies off under gravity and
/// goes back to the pool a moment later.
/// </summary>
public class CollectableResource : Entity
{
    public const string IsCollectedParameter = "IsCollected";
    private const float GravityScaleWhenCollected = 3f;
    private const int CollectSparks = 6;
    private const int ReleaseParticles = 25;

    [Data] private float _lifetime = 1f;
    [Data] private Money _value = new(1, ResourceType.Coins);
    [Data] private RandomSingleRange _collectionTorque = new();
    [Data] private RandomVector2Range _collectionForce = new();
    private DelayedCallHandle _delayedCall;
    private Animator? _animator;
    private Collider? _collider;
    private Body? _rigidbody;
    private AudioSource? _audioSource;
    private Vector3 _initialScale = Vector3.One;
    private Action? _releaseAction;

    public bool IsCollected { get; private set; }

    public Money Value => _value;

    protected override void OnCreated()
    {
        base.OnCreated();
        _animator = SceneObject.GetComponent<Animator>();
        _collider = SceneObject.GetComponent<Collider>();
        _rigidbody = SceneObject.GetComponent<Body>();
        _audioSource = SceneObject.GetComponent<AudioSource>();
        _initialScale = Transform.LocalScale;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (IsCollected || other.SceneObject.Layer != (int)PhysicsLayer.Player)
            return;
        // A fallen hero tumbling through coins picks none up: the round's coins are settled at its death.
        if (GameController.PlayerCharacter is { IsDead: true })
            return;
        Collect(-1f, null);
        GameController.PlayerCharacter?.DecreaseDashSeries();
    }

    /// <summary>
    /// Credits the money (its own value when none is given) and lets the pickup fly. A lifetime under
    /// 1 s means a touch: the pickup's own lifetime and its collected animation are used.
    /// </summary>
    public void Collect(float lifetime, Money? money)
    {
        IsCollected = true;
        SceneObject.Layer = (int)PhysicsLayer.Coin;
        if (_collider is not null)
            _collider.IsTrigger = false;
        if (_rigidbody is not null)
        {
            _rigidbody.BodyType = BodyType.Dynamic;
            _rigidbody.GravityScale = GravityScaleWhenCollected;
            _rigidbody.AddForce(_collectionForce.GetValue());
            _rigidbody.AddTorque(_collectionTorque.GetValue());
        }
        UiAudioManager.Play(_audioSource);
        ParticlesManager.Instance.WhiteSparks(Transform.Position, CollectSparks);
        money ??= _value;
        if (lifetime < 1f)
        {
            _animator?.SetBool(IsCollectedParameter, true);
            lifetime = _lifetime;
        }
        if (money.ResourceType == ResourceType.Coins)
            GameController.AddCoin(money);
        else
            GameData.Resources.Add(money);
        DelayedCalls.AfterSeconds(ref _delayedCall, lifetime, _releaseAction ??= Release);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        IsCollected = false;
        SceneObject.Layer = (int)PhysicsLayer.Default;
        if (_animator is not null)
            _animator.Enabled = true;
        if (_collider is not null)
            _collider.IsTrigger = true;
        if (_rigidbody is not null)
        {
            _rigidbody.BodyType = BodyType.Kinematic;
            _rigidbody.Velocity = Vector2.Zero;
            _rigidbody.AngularVelocity = 0f;
        }
        Transform.LocalScale = _initialScale;
        DelayedCalls.Stop(ref _delayedCall);
    }

    private void Release()
    {
        ParticlesManager.Instance.CoinParticles(Transform.Position, ReleaseParticles);
        EntitiesPool.ReleaseInstance(this);
    }
}
