/*
 * Steps a captive through a repeating cycle of waiting, jumping, hovering, dropping and landing.
 * PhysicsStep owns the timers and the changes of phase, Jump applies the upward force, and the
 * contact methods report a landing through isGrounded, which PhysicsStep reads to begin the next
 * wait. Contacts with the hero run beside this cycle: a side contact makes the hero strike, and
 * one with an upward normal presses the captive down. CapturedPrincess hooks in by overriding
 * PhysicsStep and reading IsAtJumpTop.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Units.Followers;

/// <summary>
/// A follower still held captive in its rescue block: a hopping figure (not a unit) that waits, jumps
/// by its series, hangs at the top, drops and lands again. Running into it makes the hero bump.
/// </summary>
public class CapturedJumpingFollower : Behaviour
{
    public const float HoverGravityFactor = 0.1f;
    public const float HoverStartTime = 0.3f;
    public const float LandingJumpTime = 0.2f;
    public static readonly Vector2 PressForce = new(0f, -600f);
    /// <summary>
    /// A scratch list shared by all captives, so the contact handlers clear it before and after use
    /// and nothing may hold on to it.
    /// </summary>
    protected static readonly List<ContactPoint> ContactPoints = [];

    [Data] public float VertForce = 300f;
    [Data] public float HitPoints = 1f;
    [Data] public float PushTime = 0.4f;
    [Data] public float[] Series = [];
    [Data] public float HoverTimeout = 0.3f;
    [Data] public AudioClip? JumpSound;
    [Data] public ParticleSystem? WhiteParticles;

    private Animator? _animator;
    private Body? _rigidbody;
    private AudioSource? _audioSource;
    private bool _jumping;
    /// <summary>
    /// Starts true, so a new captive waits out PushTime before its first jump.
    /// </summary>
    private bool _pushing = true;
    private bool _isHited;
    /// <summary>
    /// Set while a press by the hero is under way. It blocks a second press until the vertical
    /// speed is exactly zero or a hover starts.
    /// </summary>
    private bool _isPressing;

    public float JumpTime;
    public float CurPushTime;
    public int SeriesPhase;
    public bool isGrounded;
    public bool Hover;
    public bool Drop;
    public float HoverTimer;

    public bool IsJumping => _jumping;
    public bool IsWaiting => _pushing;
    protected Body? Rigidbody => _rigidbody;

    protected override void OnFirstFrame()
    {
        _animator = GetComponent<Animator>();
        _rigidbody = GetComponent<Body>();
        _audioSource = GetComponent<AudioSource>();
    }

    protected override void OnPhysicsStep() => PhysicsStep(Runtime!.Clock.FixedDeltaTime);

    protected virtual void PhysicsStep(float dt)
    {
        if (_pushing)
        {
            CurPushTime += dt;
            if (CurPushTime >= PushTime)
            {
                _pushing = false;
                CurPushTime = 0f;
                // Jump sets _jumping at once, so the jump part below already runs in this same
                // step.
                Jump();
            }
        }
        var vy = _rigidbody?.Velocity.Y ?? 0f;
        if (_isPressing && vy == 0f)
        {
            _isPressing = false;
            isGrounded = true;
        }
        if (!_jumping)
            return;
        JumpTime += dt;
        // The top is the first falling speed after HoverStartTime; Drop, set when the hover ends,
        // keeps one jump from hovering twice.
        if (!Drop && !Hover && vy < 0f && JumpTime > HoverStartTime)
        {
            _isPressing = false;
            Hover = true;
            // Multiplied here and divided by the same factor when the hover times out, so the two
            // must stay paired: a scale of 2 becomes 0.2, then 2 again.
            _rigidbody?.GravityScale *= HoverGravityFactor;
        }
        if (Hover)
        {
            HoverTimer += dt;
            if (HoverTimer >= HoverTimeout)
            {
                Hover = false;
                Drop = true;
                _rigidbody?.GravityScale /= HoverGravityFactor;
                HoverTimer = 0f;
            }
        }
        if (isGrounded)
        {
            // Besides restarting the clock, zero makes OnContactStay ignore the ground until the
            // next jump has passed LandingJumpTime.
            JumpTime = 0f;
            _jumping = false;
            _pushing = true;
            Drop = false;
        }
    }

    /// <summary>Whether this step is the top of a jump, where hovering starts.</summary>
    protected bool IsAtJumpTop => _jumping && !Drop && !Hover && (_rigidbody?.Velocity.Y ?? 0f) < 0f && JumpTime > HoverStartTime;

    public void Jump()
    {
        // Each jump takes the next force and wraps round: three entries run 0, 1, 2, 0. An empty
        // series keeps VertForce as set and avoids a remainder by zero.
        if (Series.Length > 0)
        {
            VertForce = Series[SeriesPhase];
            SeriesPhase = (SeriesPhase + 1) % Series.Length;
        }
        Drop = false;
        _jumping = true;
        isGrounded = false;
        _rigidbody?.AddForce(new Vector2(0f, VertForce));
        UiAudioManager.PlayOneShot(_audioSource, JumpSound);
    }

    protected override void OnContactBegin(Collision collision)
    {
        ContactPoints.Clear();
        collision.GetContacts(ContactPoints);
        var isHero = collision.SceneObject.Layer == (int)global::Layer.Player;
        var hero = isHero ? collision.SceneObject.GetComponentInParent<CharacterController>() : null;
        foreach (var contact in ContactPoints)
        {
            if (contact.Normal.X > 0f && contact.Normal.Y == 0f)
            {
                // Running into the captive's side: the hero's blow and bump, once in its life.
                if (hero is not null && !_isHited)
                {
                    hero.Attack(null);
                    _isHited = true;
                    // With no hit points the hero still strikes but is not bumped.
                    if (HitPoints > 0f)
                        hero.Bump(false);
                }
            }
            else if (contact.Normal.X == 0f && contact.Normal.Y > 0f)
            {
                if (hero is not null && !_isPressing)
                {
                    _isPressing = true;
                    _rigidbody?.AddForce(PressForce);
                    hero.AboveHit();
                }
                // In the first 0.2 seconds of a jump a contact may still be with the ground just
                // left, so it does not count as a landing.
                if (JumpTime > LandingJumpTime && !isGrounded)
                {
                    isGrounded = true;
                    _animator?.Play("Pushing");
                }
            }
        }
        ContactPoints.Clear();
    }

    protected override void OnContactStay(Collision collision)
    {
        // Catches a landing whose first contact came too early to count and has lasted since; it
        // sets the flag but plays no animation.
        if (JumpTime <= LandingJumpTime)
            return;
        ContactPoints.Clear();
        collision.GetContacts(ContactPoints);
        foreach (var contact in ContactPoints)
            if (contact.Normal.Y > 0f)
                isGrounded = true;
        ContactPoints.Clear();
    }
}
