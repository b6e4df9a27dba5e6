/*
 * Runs a viking from its release to its end, which comes by death, by being left behind or by a
 * round reset, and destroys the object in each case. Monster contacts and fall triggers both go
 * through ReceiveDamage, which calls Die on the hit that takes the last health. The walk sound is
 * a chain of delayed calls, each booking the next, so its handle must be stopped when the viking
 * is disabled, dies or is destroyed.
 */
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Units.Followers;

/// <summary>
/// A viking waiting in a level block: it joins the hero through its activator, can be killed by
/// monsters landing on it and by falls, and is removed (never brought back) when left behind or when
/// the round is reset.
/// </summary>
public class MortalVikingFollower : TeleportingFollower
{
    public const float DestroyAfterDeath = 2f;

    private static readonly List<ContactPoint> Contacts = [];

    [Data] private List<AudioClip> _deathScreams = [];
    [Data] private DashingFollowerBehaviour? _dashingFollowerBehaviour;

    private Body? _rigidbody;
    private Collider? _collider;
    private DelayedCallHandle _walkSoundDelayedCall;
    private Action? _onReset;
    private Action? _onJumping;
    private Action? _onBumped;
    private Action? _walkSound;
    private bool _isDead;

    public bool IsDead => _isDead;

    protected override void OnCreated()
    {
        base.OnCreated();
        _rigidbody = GetComponent<Body>();
        _collider = GetComponent<Collider>();
        if (_dashingFollowerBehaviour is not null)
        {
            _dashingFollowerBehaviour.IsAlwaysJumping = true;
            _dashingFollowerBehaviour.Refresh();
            // A draw of 0 or 1 lets this viking rush ahead without the player; a higher one leaves
            // the behaviour's own setting.
            if (GameRandom.Range(0, 3) <= 1)
                _dashingFollowerBehaviour.RushesForwardWithoutPlayer = true;
            _dashingFollowerBehaviour.Jumping += _onJumping ??= OnJumping;
            _dashingFollowerBehaviour.Bumped += _onBumped ??= OnBumped;
        }
        // The delegate is kept in a field so OnDestroyed can take the same one off; otherwise
        // GameController would go on calling a destroyed viking.
        GameController.Reset += _onReset ??= OnRoundReset;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DelayedCalls.Stop(ref _walkSoundDelayedCall);
        GameController.Reset -= _onReset;
        if (_dashingFollowerBehaviour is not null)
        {
            _dashingFollowerBehaviour.Jumping -= _onJumping;
            _dashingFollowerBehaviour.Bumped -= _onBumped;
        }
    }

    protected override void OnDisabled() => DelayedCalls.Stop(ref _walkSoundDelayedCall);

    public override void MoveOut()
    {
        base.MoveOut();
        UiAudioManager.PlayRandomSound(AudioSource, UiAudioManager.HeroHappySounds);
        ScheduleWalkSound();
    }

    /// <summary>
    /// The base class calls this when a following viking is beyond the maximum distance, so here
    /// being left behind means removal, not a jump back to the owner.
    /// </summary>
    public override void Teleportation() => SceneObject.Destroy(SceneObject);

    public override void ReceiveDamage(SceneObject? source, WeaponType weaponType, float damageAmount)
    {
        // IsAlive is asked twice: here to ignore hits on a dead viking, and after the base call to
        // notice the hit that killed it.
        if (!IsAlive)
            return;
        Animator?.SetTrigger(FlashTrigger);
        base.ReceiveDamage(source, weaponType, damageAmount);
        if (!IsAlive)
            Die();
    }

    protected override void OnContactBegin(Collision collision)
    {
        if (collision.SceneObject.Layer != (int)global::Layer.Monster)
            return;
        // The list is shared by all vikings, so it is emptied before use and again afterwards.
        Contacts.Clear();
        collision.GetContacts(Contacts);
        foreach (var contact in Contacts)
        {
            // Only a normal pointing down counts as a landing from above: (0, -1) hurts, while a
            // side touch of (1, 0) does not.
            if (contact.Normal.Y >= 0f)
                continue;
            ReceiveDamage(collision.SceneObject, WeaponType.None, 1f);
            // One landing costs 1 health however many contact points it has.
            break;
        }
        Contacts.Clear();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer != (int)global::Layer.FallTrigger && other.SceneObject.Layer != (int)global::Layer.DeathTrigger)
            return;
        // Damage equal to the maximum health kills at once, whatever health is left.
        ReceiveDamage(other.SceneObject, WeaponType.None, HealthComponent?.MaxHealthAmount ?? 1f);
    }

    private void Die()
    {
        if (_isDead)
            return;
        _isDead = true;
        // As a trigger the body is no longer held up or blocked by other colliders during the
        // delay before its removal.
        _collider?.IsTrigger = true;
        SceneObject.Destroy(SceneObject, DestroyAfterDeath);
        if (_rigidbody is not null)
        {
            // The torque could not turn the body while its rotation is frozen.
            _rigidbody.FreezeRotation = false;
            _rigidbody.AddTorque(GameRandom.Range(0, 200));
        }
        DelayedCalls.Stop(ref _walkSoundDelayedCall);
        UiAudioManager.PlayRandomSound(AudioSource, _deathScreams);
    }

    private void ScheduleWalkSound() =>
        DelayedCalls.AfterSeconds(ref _walkSoundDelayedCall, GameRandom.Range(3, 6), _walkSound ??= WalkSound);

    private void WalkSound()
    {
        UiAudioManager.PlayRandomSound(AudioSource, UiAudioManager.HeroWalkSounds);
        ScheduleWalkSound();
    }

    private void OnRoundReset() => SceneObject.Destroy(SceneObject);

    private void OnJumping() => UiAudioManager.PlayRandomSound(AudioSource, UiAudioManager.HeroJumpSounds);

    private void OnBumped()
    {
        UiAudioManager.PlayRandomSound(AudioSource, UiAudioManager.HeroFightSounds);
        ScheduleWalkSound();
    }
}
