/*
 * Keeps the sheep hopping through contacts and delayed calls: a landing schedules Push after a
 * random idle time, Push schedules Hop after PushTime, and Hop's force leads to the next landing.
 * Both steps share the handle _delayedCall, which OnDisabled and Kill stop to end the cycle.
 * _jumpStartTime decides whether a contact is a new landing. Kill turns the body into a tumbling
 * trigger, and ResetObject undoes that before the sheep is used again.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;
using Korvane.Units.Monsters;
using PhysicsLayer = Layer;

namespace Korvane.Game;

/// <summary>
/// A harmless sheep hopping in place. The hero cannot hurt it: running or dashing into it only knocks
/// the hero back. A monster coming down on it kills it.
/// </summary>
public class Sheep : Entity
{
    public const float PushTime = 0.4f;
    public const float LandingDelay = 0.2f;
    public const int ParticlesCount = 15;
    public const string PushingParameter = "Pushing";
    /// <summary>
    /// Shared by all sheep and emptied at both ends of OnContactBegin; it holds nothing between
    /// callbacks.
    /// </summary>
    private static readonly List<ContactPoint> _contactPoints = [];

    [Data] private Vector2 _jumpForce = new(0f, 300f);
    [Data] private RandomSingleRange _idlingDuration = new(0.6f, 1.6f);
    [Data] private ParticleSystem? _whiteParticles;
    [Data] private AudioClip? _voiceSound;
    [Data] private AudioClip? _jumpSound;

    private Body? _rigidbody;
    private BoxCollider? _boxCollider;
    private bool _isDead;
    private float _jumpStartTime;
    private float _spawnPositionX;
    private SceneObject? _fatalityObject;
    /// <summary>
    /// Read from the body in OnCreated, because Kill overwrites the scale and ResetObject needs the
    /// former value.
    /// </summary>
    private float _initialGravityScale = 1f;
    private Animator? _animator;
    private AudioSource? _audioSource;
    private DelayedCallHandle _delayedCall;
    private Action<CharacterController>? _onDashed;
    private Action? _push;
    private Action? _hop;

    public bool IsDead => _isDead;

    private float Now => (float)(Runtime?.Clock.Time ?? 0d);

    protected override void OnCreated()
    {
        base.OnCreated();
        _rigidbody = GetComponent<Body>();
        _boxCollider = GetComponent<BoxCollider>();
        _animator = GetComponent<Animator>();
        _audioSource = GetComponent<AudioSource>();
        _animator?.SetTrigger("Flash");
        _jumpStartTime = 0f;
        if (_rigidbody is not null)
        {
            _initialGravityScale = _rigidbody.GravityScale;
            _rigidbody.CenterOfMass = new Vector2(0f, 0.66f);
        }
    }

    protected override void OnEnabled()
    {
        // The sheep must be in its place before it is enabled, as this X is where a hero's shove
        // puts it back to.
        _spawnPositionX = Transform.LocalPosition.X;
        CharacterController.Dashed += _onDashed ??= OnHeroDashed;
    }

    protected override void OnDisabled()
    {
        if (_onDashed is not null)
            CharacterController.Dashed -= _onDashed;
        // Without this a pending Push or Hop would act on a sheep that is out of play.
        DelayedCalls.Stop(ref _delayedCall);
    }

    public void Push()
    {
        _animator?.SetBool(PushingParameter, true);
        // Hop clears the animator flag set above, so the wind-up pose lasts as long as this delay.
        DelayedCalls.AfterSeconds(ref _delayedCall, PushTime, _hop ??= Hop);
    }

    protected override void OnContactBegin(Collision collision)
    {
        _contactPoints.Clear();
        collision.GetContacts(_contactPoints);
        var layer = collision.SceneObject.Layer;
        foreach (var contact in _contactPoints)
        {
            if (layer is (int)PhysicsLayer.MonsterSkeleton or (int)PhysicsLayer.Monster)
            {
                // A normal pointing straight down means the monster presses from above; touching
                // one from the side does nothing.
                if (contact.Normal.X == 0f && contact.Normal.Y < 0f)
                    Kill();
            }
            else if (layer == (int)PhysicsLayer.Player)
            {
                // Only a purely sideways contact along positive X knocks the hero back and returns
                // the sheep to its spawn X; its height is kept. The effects and the Push below
                // follow any contact with the hero.
                if (contact.Normal.X > 0f && contact.Normal.Y == 0f)
                {
                    GameController.PlayerCharacter?.Bump(false);
                    var local = Transform.LocalPosition;
                    Transform.LocalPosition = local with { X = _spawnPositionX };
                }
                ParticlesManager.Instance.WhiteParticles(Transform.Position, ParticlesCount);
                UiAudioManager.PlayOneShot(_audioSource, _voiceSound);
                Push();
            }
            else if (contact.Normal.X == 0f && contact.Normal.Y > 0f && Now - _jumpStartTime > LandingDelay)
            {
                // Makes the difference in the test above hugely negative, so further contacts
                // while idling, or other points of this collision, schedule nothing. Hop sets a
                // real time again, and landings count once more than 0.2 seconds have passed.
                _jumpStartTime = float.MaxValue;
                DelayedCalls.AfterSeconds(ref _delayedCall, _idlingDuration.GetValue(), _push ??= Push);
            }
        }
        _contactPoints.Clear();
    }

    public void Kill()
    {
        if (_isDead)
            return;
        if (GameData.Settings.IsBloodTurnedOff)
        {
            _whiteParticles?.Play();
        }
        else
        {
            ParticlesManager.Instance.Shot(Transform.Position, 30, 0);
            // Made as a child of the sheep, so it moves with the body and has to be destroyed in
            // ResetObject, or it would still be attached at the next use.
            if (MonstersData.FatalityObject is { } fatality)
                _fatalityObject = SceneObject.Instantiate(fatality, Transform);
        }
        _animator?.SetTrigger("Flash");
        _isDead = true;
        // A dead sheep must not go on to wind up or hop.
        DelayedCalls.Stop(ref _delayedCall);
        // As a trigger the body no longer collides, so it drops through the ground and
        // OnContactBegin is not raised for it.
        _boxCollider?.IsTrigger = true;
        if (_rigidbody is null)
            return;
        _rigidbody.FreezeRotation = false;
        _rigidbody.GravityScale = 3f;
        _rigidbody.Velocity = Vector2.Zero;
        _rigidbody.AddTorque(GameRandom.Range(-700, 700));
        // Thrown up to 400 to either side and always upward, tumbling under the heavier gravity
        // set above.
        _rigidbody.AddForce(new Vector2(GameRandom.Range(-400, 400), GameRandom.Range(200, 300)));
    }

    public override void ResetObject()
    {
        base.ResetObject();
        _isDead = false;
        // With zero here the first landing after reuse passes the delay test and starts the hop
        // cycle; a leftover float.MaxValue would block it for good.
        _jumpStartTime = 0f;
        if (_fatalityObject.IsAlive())
            SceneObject.Destroy(_fatalityObject);
        _fatalityObject = null;
        _boxCollider?.IsTrigger = false;
        if (_rigidbody is null)
            return;
        _rigidbody.FreezeRotation = true;
        _rigidbody.Rotation = 0f;
        _rigidbody.GravityScale = _initialGravityScale;
        _rigidbody.Velocity = Vector2.Zero;
        _rigidbody.AngularVelocity = 0f;
    }

    private void Hop()
    {
        // Taken at take-off, so that the ground contact being left is not read as a landing.
        _jumpStartTime = Now;
        _rigidbody?.AddForce(_jumpForce);
        _animator?.SetBool(PushingParameter, false);
        UiAudioManager.PlayOneShot(_audioSource, _jumpSound);
    }

    private void OnHeroDashed(CharacterController hero)
    {
        // Covers a dash begun while already touching the sheep, when no new contact would begin.
        if (_isDead || _boxCollider is null || hero.Collider is null || !_boxCollider.IsTouching(hero.Collider))
            return;
        hero.Bump(false);
    }
}
