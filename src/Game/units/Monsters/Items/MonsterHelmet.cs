/*
 * Keeps a helmet on its monster until a blow leaves the owner nearly dead, then detaches it,
 * throws it by physics and hides it after a delay. OnCreated records the parent and the local pose
 * that ResetObject restores. The helmet listens to the damage event only while it is enabled and
 * not loose; _isSubscribed and IsLoose keep that to one subscription.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Units.Monsters;

/// <summary>
/// A helmet that flies off, spinning, once a blow leaves its monster at 1 health or less (never off a
/// boss), and is hidden 3 s later until the monster is reset.
/// </summary>
public class MonsterHelmet : MonsterItem
{
    public const float HideDelay = 3f;

    private static readonly Vector2 _centerOfMass = new(0f, 0.66f);

    private Body? _rigidbody;
    private Transform? _cachedTransform;
    private Vector3 _initialScale;
    private Vector3 _initialPosition;
    private Transform? _initialParent;
    private DelayedCallHandle _hideDelayedCall;
    private Action<Monster, CharacterController?, float>? _onReceivedDamage;
    private Action? _hide;
    private bool _isSubscribed;

    public bool IsLoose { get; private set; }

    protected override void OnCreated()
    {
        _cachedTransform = Transform;
        _rigidbody = GetComponent<Body>();
        if (_rigidbody is not null)
            _rigidbody.CenterOfMass = _centerOfMass;
        _initialParent = _cachedTransform.Parent;
        _initialPosition = _cachedTransform.LocalPosition;
        _initialScale = _cachedTransform.LocalScale;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Subscribe();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Unsubscribe();
    }

    public override void ResetObject()
    {
        base.ResetObject();
        // Stopped first, so a Hide still pending from the last life cannot hide the helmet in the
        // next one.
        DelayedCalls.Stop(ref _hideDelayedCall);
        if (_rigidbody is not null)
        {
            _rigidbody.AngularVelocity = 0f;
            _rigidbody.Velocity = Vector2.Zero;
            _rigidbody.IsKinematic = true;
        }
        var t = _cachedTransform ?? Transform;
        // The saved scale and position are local to this parent, so it has to be set back before
        // they are written.
        t.SetParent(_initialParent, worldPositionStays: false);
        t.LocalScale = _initialScale;
        t.LocalPosition = _initialPosition;
        t.LocalRotation = Quaternion.Identity;
        IsLoose = false;
        // When the base call enables the object, OnEnabled finds IsLoose still true and Subscribe
        // refuses, so it is called again here. In an inactive hierarchy this is left to the next
        // OnEnabled.
        if (SceneObject.ActiveInHierarchy)
            Subscribe();
    }

    private void OnReceivedDamage(Monster monster, CharacterController? attacker, float amount)
    {
        // The event is static and reports every monster's damage, so others than the owner are
        // filtered out. Health of 1 lets the helmet go, 1.5 does not.
        if (Owner is Boss || !ReferenceEquals(monster, Owner) || monster.HealthComponent is not { } health || health.CurrentHealthAmount > 1f)
            return;
        // Detached before the throw and kept at its world position; as a child it would still
        // follow the monster.
        Transform.SetParent(null, worldPositionStays: true);
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = false;
            _rigidbody.AddTorque(GameRandom.Range(-700, 700));
            _rigidbody.AddForce(new Vector2(GameRandom.Range(-600, 600), 650f));
        }
        IsLoose = true;
        DelayedCalls.AfterSeconds(ref _hideDelayedCall, HideDelay, _hide ??= Hide);
        // Later blows must not throw a loose helmet again or restart its timer.
        Unsubscribe();
    }

    private void Hide() => SceneObject.SetActive(false);

    private void Subscribe()
    {
        // Without the first test a second call would add the handler twice, and one Unsubscribe
        // would leave a copy behind.
        if (_isSubscribed || IsLoose)
            return;
        Monster.ReceivedDamage += _onReceivedDamage ??= OnReceivedDamage;
        _isSubscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_isSubscribed)
            return;
        Monster.ReceivedDamage -= _onReceivedDamage;
        _isSubscribed = false;
    }
}
