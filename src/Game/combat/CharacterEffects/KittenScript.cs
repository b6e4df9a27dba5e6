/*
 * Moves a kitten after the player's hero with physics forces, as a cycle of flight, landing, short
 * push and next jump. Jump picks the force from the hero's position, the contact handlers record
 * landings and walls, and OnPhysicsStep times the phases and starts the push and the mid-air
 * jumps. The flags _jumping, _pushing and isGrounded carry the cycle between these callbacks.
 * Death and FallDeath set IsDead, which ends the hopping and lets the body tumble through the
 * level as a trigger.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

/// <summary>
/// A kitten hopping after the hero on its own body: jump, land, push off, jump again; it leaps again in
/// mid-air when it falls behind and dies in falls.
/// </summary>
public class KittenScript : Behaviour
{
    private const int PlayerLayer = 16;
    private const int GroundLayer = 8;
    private const int MaxAirJumps = 6;

    [Data] public float JumpVertForce = 300f;
    [Data] public float JumpHorizForce = 120f;
    [Data] public float PushTime = 0.15f;
    [Data] public AudioClip? JumpSound;
    [Data] public ParticleSystem? WhiteBloodParticles;
    [Data] private Vector2 _vector2x = Vector2.UnitX;
    [Data] private Vector2 _vector2y = Vector2.UnitY;

    public CharacterController? Player;
    public bool IsDead;
    public float JumpTime;
    public bool IsJumping = true;
    public bool Drop;

    /// <summary>
    /// Scratch list shared by the kittens; a handler must read it right after filling it and not
    /// keep it.
    /// </summary>
    private static readonly List<ContactPoint> _contactPoints = [];

    private float _curJumpHorizForce;
    private float _curJumpVertForce;
    private bool _jumping;
    private bool _pushing;
    private bool isGrounded;
    private float _curPushTime;
    private float _prevY;
    /// <summary>
    /// Counts jumps since the last landing, the one off the ground included, so a limit of 6 leaves
    /// five in mid-air.
    /// </summary>
    private float _jumpsCount;
    private bool _wallJump;
    private Animator? _anim;
    private Body? _rigidbody;
    private BoxCollider? _boxCollider;
    private AudioSource? _audioSource;
    private bool _started;

    public float JumpsCount => _jumpsCount;
    public Vector2 LastJumpForce { get; private set; }
    public bool IsGrounded => isGrounded;
    public bool IsPushing => _pushing;

    protected override void OnFirstFrame() => Setup();

    private void Setup()
    {
        // Jump, Teleporting and the death methods can run before the first frame, so they call
        // Setup themselves; the guard stops OnFirstFrame from resetting the forces afterwards.
        if (_started)
            return;
        _started = true;
        Player = GameController.PlayerCharacter;
        _curJumpHorizForce = JumpHorizForce;
        _curJumpVertForce = JumpVertForce;
        _anim = SceneObject.GetComponent<Animator>();
        _rigidbody = SceneObject.GetComponent<Body>();
        _boxCollider = SceneObject.GetComponent<BoxCollider>();
        _audioSource = SceneObject.GetComponent<AudioSource>();
    }

    public void Jump()
    {
        Setup();
        if (!Player.IsAlive())
            SceneObject.Destroy(SceneObject);
        _anim?.SetBool("Pushing", false);
        Drop = false;
        _jumping = true;
        isGrounded = false;
        var position = Transform.Position;
        // Without a living hero the kitten's own position stands in, so the rest of the method can
        // finish after the destroy request.
        var hero = Player.IsAlive() ? Player!.Transform.Position : position;
        // A kitten at X 5 with the hero at X 10 is pushed 120 forward; at X 9 it gets no forward
        // force and half the height.
        if (position.X < hero.X - 2f)
            _curJumpHorizForce = JumpHorizForce;
        else
        {
            _curJumpHorizForce = 0f;
            _curJumpVertForce = JumpVertForce * 0.5f;
        }
        // Height is checked after distance and overrides its result: 4 units below the hero gives
        // 390, and 6 units below passes both tests and ends at 600.
        if (position.Y < hero.Y - 3f)
            _curJumpVertForce = JumpVertForce * 1.3f;
        if (position.Y < hero.Y - 5f)
            _curJumpVertForce = JumpVertForce * 2f;
        LastJumpForce = new Vector2(_curJumpHorizForce, _curJumpVertForce);
        _rigidbody?.AddForce(LastJumpForce);
        UiAudioManager.PlayOneShot(_audioSource, JumpSound);
        // A raised or halved force is meant for one jump, so the base value returns once it has
        // been applied.
        _curJumpVertForce = JumpVertForce;
        _prevY = position.Y;
        _jumpsCount++;
    }

    protected override void OnPhysicsStep()
    {
        if (!Player.IsAlive())
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (IsDead || !IsJumping || _rigidbody is null)
            return;
        var dt = Runtime!.Clock.FixedDeltaTime;
        // The kitten is held still until PushTime has passed, then jumps; Jump sets _jumping, so
        // the flight code below already runs in this same step.
        if (_pushing)
        {
            _rigidbody.Velocity = Vector2.Zero;
            _curPushTime += dt;
            if (_curPushTime >= PushTime)
            {
                _pushing = false;
                _curPushTime = 0f;
                _anim?.SetBool("Pushing", false);
                Jump();
            }
        }
        if (!_jumping)
            return;
        JumpTime += dt;
        var position = Transform.Position;
        var hero = Player!.Transform.Position;
        // Once past the hero the kitten loses its forward speed and keeps only its vertical one.
        if (hero.X < position.X)
            _rigidbody.Velocity = _vector2y * _rigidbody.Velocity.Y;
        // Falling 0.2 below the last take-off while over 2 units behind triggers another jump.
        // Jump clears isGrounded, so a landing on lower ground that meets this test skips the
        // push.
        if (position.Y < _prevY - 0.2f && position.X < hero.X - 2f && _jumpsCount < MaxAirJumps)
        {
            _rigidbody.Velocity = _vector2x * 0f;
            Jump();
        }
        // Marks the start of the fall once per jump and turns the collider back on if Teleporting
        // switched it off.
        if (!Drop && _rigidbody.Velocity.Y < 0f && JumpTime > 0.3f)
        {
            Drop = true;
            if (_boxCollider is { Enabled: false })
                _boxCollider.Enabled = true;
        }
        if (isGrounded)
        {
            // JumpTime grows only while _jumping, so zeroing it here keeps the ground underfoot
            // from counting as a new landing during the push.
            JumpTime = 0f;
            _jumping = false;
            _pushing = true;
            _anim?.SetBool("Pushing", true);
            _anim?.SetBool("Jumping", false);
        }
    }

    protected override void OnContactBegin(Collision collision)
    {
        collision.GetContacts(_contactPoints);
        // A first touch counts on any layer but the player's, if the surface is exactly level; the
        // 0.2 seconds keep the take-off contact from counting.
        foreach (var point in _contactPoints)
            if (collision.SceneObject.Layer != PlayerLayer && point.Normal.X == 0f && point.Normal.Y > 0f && JumpTime > 0.2f)
                Land();
    }

    protected override void OnContactStay(Collision collision)
    {
        collision.GetContacts(_contactPoints);
        var onGround = collision.SceneObject.Layer == GroundLayer;
        foreach (var point in _contactPoints)
        {
            // Lasting contact accepts slopes too, but only on the ground layer.
            if (onGround && JumpTime > 0.2f && point.Normal.Y > 0f)
                Land();
            // A surface facing left and touched more than 0.3 above the kitten's position is a
            // wall ahead; the jump waits until OnContactEnd reports that ground contact is lost.
            if (point.Normal.X < 0f && Transform.Position.Y < point.Point.Y - 0.3f && onGround)
                _wallJump = true;
        }
    }

    protected override void OnContactEnd(Collision collision)
    {
        if (collision.SceneObject.Layer == GroundLayer && _wallJump && !IsDead)
        {
            _wallJump = false;
            Jump();
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Name == "FallTrigger")
            FallDeath();
    }

    /// <summary>
    /// Only records the landing; the next OnPhysicsStep turns it into a push.
    /// </summary>
    private void Land()
    {
        isGrounded = true;
        _jumpsCount = 0;
    }

    public void FallDeath()
    {
        Setup();
        if (_rigidbody is not null)
        {
            _rigidbody.FreezeRotation = false;
            _rigidbody.GravityScale = 3f;
            _rigidbody.AddTorque(GameRandom.Range(0, 200));
        }
        IsDead = true;
        // As a trigger the collider no longer rests on the ground, so the body drops through it.
        if (_boxCollider is not null)
            _boxCollider.IsTrigger = true;
        WhiteBloodParticles?.Play();
    }

    /// <summary>An entry point for the template's own bindings.</summary>
    public void Death()
    {
        Setup();
        if (IsDead)
            return;
        IsDead = true;
        _anim?.SetBool("Pushing", false);
        if (_rigidbody is not null)
        {
            _rigidbody.FreezeRotation = false;
            _rigidbody.GravityScale = 3f;
            _rigidbody.Velocity = Vector2.Zero;
            _rigidbody.AddTorque(GameRandom.Range(-700, 700));
            _rigidbody.AddForce(new Vector2(GameRandom.Range(-600, 600), 200f));
        }
        if (_boxCollider is not null)
            _boxCollider.IsTrigger = true;
        if (GameData.Settings.IsBloodTurnedOff)
            WhiteBloodParticles?.Play();
        else
            ParticlesManager.Instance.Shot(Transform.Position, 30, 0);
    }

    /// <summary>Starts a fresh kitten's first jump: a high leap with its collider off until it falls.</summary>
    public void Teleporting()
    {
        Setup();
        if (_rigidbody is not null)
            _rigidbody.Velocity = Vector2.Zero;
        _curJumpVertForce = JumpVertForce * 2f;
        Jump();
        // Must follow Jump, which leaves JumpTime alone: the collider stays off until the kitten
        // falls and more than 0.3 seconds have passed since this reset.
        JumpTime = 0f;
        if (_boxCollider is not null)
            _boxCollider.Enabled = false;
    }

    protected override void OnBecameVisible()
    {
        if (IsDead)
            SceneObject.Destroy(SceneObject);
    }
}
