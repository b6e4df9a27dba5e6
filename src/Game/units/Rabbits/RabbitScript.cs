/*
 * Runs a hop cycle on the physics step: Grounded draws a rest time, OnPhysicsStep counts it down
 * and calls Push, the wind-up runs to PushTime, Jump applies the force, and a later contact calls
 * Grounded again. The flags isGrounded, _pushing and _jumping mark the stage, while _bouncing
 * suspends the cycle until Stabilize ends a knock. A dash of the hero sets _isRunning, which turns
 * upright hops into sideways ones. SetUp has to find the components before any method can move the
 * body, and ResetObject readies the rabbit for its next use.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;
using Korvane.Units;
using PhysicsLayer = Layer;

namespace Korvane.Game;

/// <summary>
/// A rabbit scattered in the level: it hops on its own, may bolt when the hero dashes past, is knocked
/// about by monsters and blasts, and is rescued by the hero's touch. A saved rabbit (one handed in at a
/// reception) sits on the FX layer and no longer reacts to the hero.
/// </summary>
public class RabbitScript : Unit
{
    public const float VisibilityReleaseDelay = 10f;
    public const float GiftBoxLifetime = 10f;
    public const float BounceTime = 2f;
    /// <summary>
    /// A contact counts as a landing only after more than this much air time, so the ground the
    /// rabbit is just leaving does not end its hop at once.
    /// </summary>
    public const float LandingJumpTime = 0.2f;
    public const int ParticlesCount = 15;
    public const string PushingParameter = "Pushing";
    private static readonly Vector2 DefaultCenterOfMass = new(0f, 0.66f);
    /// <summary>
    /// One buffer serves every rabbit: each contact callback clears it before filling it and again
    /// when done, so nothing may be kept in it between callbacks.
    /// </summary>
    private static readonly List<ContactPoint> _contactPoints = [];

    /// <summary>
    /// X is the least and Y the greatest force, as Between reads them.
    /// </summary>
    [Data] private Vector2 _vertJumpForceInterval = new(250f, 350f);
    [Data] private Vector2 _horizontJumpForceInterval = new(60f, 120f);
    [Data] private SpriteRenderer? _spriteRenderer;
    [Data] public float PushTime = 0.25f;
    [Data] public Vector2 GroundedTimeout = new(0.5f, 1.5f);
    [Data] public AudioClip? JumpSound;
    [Data] public SceneObject? Flash;
    [Data] private bool _isGiftBox;
    [Data] private ParticleSystem? _whiteParticles;
    [Data] public AudioClip? SheepSound;
    [Data] private float _maxLifeTime;
    [Data] private Vector2 _centerOfMass;
    [Data] private AudioClip? _voiceSound;
    [Data] private float _toStartRunDistance = 4f;
    [Data] private Vector2 _startRunForceIntervalx = new(150f, 250f);
    [Data] private Vector2 _startRunForceIntervaly = new(200f, 300f);
    [Data] private bool _randomizedScale;
    [Data] private float _bounceForce = 250f;
    [Data] private Vector2 _bounceCenterOfMass = new(0f, 0.3f);

    private VisibleEntityDespawner? _visibleEntityDespawner;
    private bool _isRunning;
    private bool _jumping;
    private bool _pushing;
    private Animator? _anim;
    private float _groundedTimer;
    private Transform? _transform;
    private Body? _rigidbody;
    private AudioSource? _audioSource;
    private float _lifeTimer;
    private BoxCollider? _boxCollider;
    private DelayedCallHandle _bounceDelayedCall;
    private DelayedCallHandle _giftBoxCall;
    private bool _bouncing;
    private bool _isSetUp;
    /// <summary>
    /// Kept in a field so that the same delegate is added to and removed from the static Dashed
    /// event.
    /// </summary>
    private Action<CharacterController>? _onDashed;
    private Action? _stabilize;
    private Action? _despawnGiftBox;

    public float JumpTime;
    public float CurPushTime;
    public bool isGrounded;
    /// <summary>
    /// Switch for the whole cycle, not a sign of being in the air, which is _jumping. While it is
    /// false, OnPhysicsStep counts no rest, wind-up or air time.
    /// </summary>
    public bool IsJumping = true;
    public bool IsDead;
    public bool Saved;

    public bool IsRunning => _isRunning;
    public bool IsBouncing => _bouncing;
    public bool IsAirborne => _jumping;
    public bool IsWindingUp => _pushing;
    public float LifeTimer => _lifeTimer;

    protected override void OnCreated()
    {
        base.OnCreated();
        SetUp();
        if (_spriteRenderer is not null)
        {
            _visibleEntityDespawner = _spriteRenderer.SceneObject.AddComponent<VisibleEntityDespawner>();
            _visibleEntityDespawner.Setup(this, VisibilityReleaseDelay);
        }
    }

    protected override void OnFirstFrame()
    {
        if (_isGiftBox)
            DelayedCalls.AfterSeconds(ref _giftBoxCall, GiftBoxLifetime, _despawnGiftBox ??= DespawnGiftBox);
        UiAudioManager.PlayOneShot(_audioSource, SheepSound);
        // A Y of zero counts as unset, and the default then replaces X as well.
        if (_centerOfMass.Y == 0f)
            _centerOfMass = DefaultCenterOfMass;
        _rigidbody?.CenterOfMass = _centerOfMass;
        // A saved rabbit leaps out as it appears: with the default intervals, 60 to 120 sideways
        // and 500 to 700 up, twice the lift of a normal hop. Saved must therefore be set before
        // the first frame.
        if (Saved)
            _rigidbody?.AddForce(new Vector2(Between(_horizontJumpForceInterval), 2f * Between(_vertJumpForceInterval)));
    }

    protected override void OnEnabled()
    {
        CharacterController.Dashed += _onDashed ??= OnHeroDashed;
        // A rabbit put down in the level starts at rest, so its hop cycle begins by itself.
        if (!_jumping && !_pushing && !isGrounded)
            Grounded();
    }

    protected override void OnDisabled()
    {
        // Dashed is static, so a rabbit left subscribed would go on being called, and kept in
        // memory, while out of play.
        if (_onDashed is not null)
            CharacterController.Dashed -= _onDashed;
        DelayedCalls.Stop(ref _giftBoxCall);
        // Stabilize also stops the pending call and clears _bouncing, so the rabbit does not come
        // back tumbling with its hop cycle suspended.
        if (_bouncing)
            Stabilize();
    }

    protected override void OnDestroyed() => DelayedCalls.Stop(ref _bounceDelayedCall);

    public void Save()
    {
        Saved = true;
        // The reception saves only rabbits on the Kittens layer, so the change of layer also keeps
        // it from handling this one again.
        SceneObject.Layer = (int)PhysicsLayer.FX;
    }

    public void Push()
    {
        if (IsDead)
            return;
        CurPushTime = 0f;
        _pushing = true;
        // With isGrounded off the rest countdown stops; otherwise it would call Push on every step
        // and set the wind-up back to zero each time.
        isGrounded = false;
    }

    public void Bump() => _rigidbody?.AddForce(new Vector2(-300f, 0f));

    public void AppearFromPull()
    {
        // The timer is non-zero only after steps with _maxLifeTime above zero; in other cases the
        // velocity is left as it is.
        if (_lifeTimer != 0f)
        {
            _lifeTimer = 0f;
            _rigidbody?.Velocity = Vector2.Zero;
        }
        // Does its work once, whichever of this method and OnCreated comes first.
        SetUp();
        _whiteParticles?.Play();
    }

    protected override void OnPhysicsStep()
    {
        var dt = Runtime!.Clock.FixedDeltaTime;
        // A knock freezes the cycle where it stands: rest, wind-up and air time go on from their
        // present values once Stabilize has run.
        if (IsJumping && !_bouncing)
        {
            if (_pushing)
            {
                CurPushTime += dt;
                _anim?.SetBool(PushingParameter, true);
                // With a step of 0.02 and a PushTime of 0.25, twelve steps give 0.24 and the
                // thirteenth, at 0.26, jumps.
                if (CurPushTime >= PushTime)
                {
                    _pushing = false;
                    CurPushTime = 0f;
                    _anim?.SetBool(PushingParameter, false);
                    Jump();
                }
            }
            if (_jumping)
                JumpTime += dt;
            if (isGrounded)
            {
                _groundedTimer -= dt;
                if (_groundedTimer <= 0f && !IsDead)
                    Push();
            }
        }
        if (_maxLifeTime > 0f)
            _lifeTimer += dt;
    }

    public void Jump()
    {
        // The _jumping check keeps a fall trigger from giving a second jump in mid-air.
        if (IsDead || _jumping)
            return;
        _anim?.SetBool(PushingParameter, false);
        _jumping = true;
        _pushing = false;
        isGrounded = false;
        _groundedTimer = 0f;
        if (_rigidbody is not null)
        {
            // Old motion is cleared first, so the hop depends on the drawn force and not on how
            // the rabbit was moving.
            _rigidbody.Velocity = Vector2.Zero;
            // Only a rabbit that has bolted and is not saved travels; the others hop straight up.
            var x = _isRunning && !Saved ? Between(_horizontJumpForceInterval) : 0f;
            _rigidbody.AddForce(new Vector2(x, Between(_vertJumpForceInterval)));
        }
        UiAudioManager.PlayOneShot(_audioSource, JumpSound);
    }

    protected override void OnContactBegin(Collision collision)
    {
        _contactPoints.Clear();
        collision.GetContacts(_contactPoints);
        var other = collision.SceneObject;
        var rescued = false;
        foreach (var contact in _contactPoints)
        {
            // One collision can carry several contact points; the rescued flag keeps the rabbit
            // from being counted once for each.
            if (!rescued && !Saved && other.Layer == (int)PhysicsLayer.Player)
            {
                rescued = true;
                Rescue();
                continue;
            }
            // Only an exactly upright normal lands here, so slopes are left to OnContactStay. Such
            // a contact never bounces the rabbit, even on top of a monster, because the layer test
            // sits in the other branch.
            if (contact.Normal.X == 0f && contact.Normal.Y > 0f)
            {
                if (JumpTime > LandingJumpTime)
                    Grounded();
            }
            else if (other.Layer == (int)PhysicsLayer.Monster || other.Layer == (int)PhysicsLayer.MonsterSkeleton)
            {
                BounceAt(contact.Point);
            }
        }
        _contactPoints.Clear();
    }

    protected override void OnContactStay(Collision collision)
    {
        // Catches landings that OnContactBegin passed over, such as a slope, whose normal has some
        // X, or a touch made too early in the hop. Grounded sets JumpTime to 0, so a resting
        // rabbit returns here and its rest time is not drawn anew on each step.
        if (collision.SceneObject.Layer != (int)PhysicsLayer.Ground || JumpTime <= LandingJumpTime)
            return;
        _contactPoints.Clear();
        collision.GetContacts(_contactPoints);
        foreach (var contact in _contactPoints)
            if (contact.Normal.Y > 0f)
                Grounded();
        _contactPoints.Clear();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var layer = other.SceneObject.Layer;
        // A fall trigger skips the rest and the wind-up.
        if (layer == (int)PhysicsLayer.FallTrigger)
            Jump();
        else if (layer is (int)PhysicsLayer.DeathTrigger or (int)PhysicsLayer.HeroBombBlast or (int)PhysicsLayer.TntBlast or (int)PhysicsLayer.Shells)
            BounceAt(other.ClosestPoint(CachedTransform.Position2D));
    }

    public override void ResetObject()
    {
        base.ResetObject();
        _visibleEntityDespawner?.ResetObject();
        _rigidbody?.Velocity = Vector2.Zero;
        _lifeTimer = 0f;
        _isRunning = false;
        _bouncing = false;
        // A rabbit back in the pool may be rescued again when it next comes out.
        Saved = false;
        SceneObject.Layer = (int)PhysicsLayer.Kittens;
    }

    public override void TryDespawn(bool suppressError = false)
    {
        // A rabbit still on screen refuses to despawn by this route; one without a sprite renderer
        // goes straight to the base method.
        if (_spriteRenderer is null || !_spriteRenderer.IsVisible)
            base.TryDespawn(suppressError);
    }

    private void SetUp()
    {
        // Running the rest twice would multiply the random scale: two draws of 0.6 would leave the
        // sprite at 0.36 of its size.
        if (_isSetUp)
            return;
        _isSetUp = true;
        _audioSource = GetComponent<AudioSource>();
        _transform = Transform;
        _anim = GetComponent<Animator>();
        _rigidbody = GetComponent<Body>();
        _boxCollider = GetComponent<BoxCollider>();
        Flash?.GetComponent<Animator>()?.Play("Flash");
        if (_randomizedScale && _spriteRenderer is not null)
            _spriteRenderer.Transform.LocalScale *= GameRandom.Range(0.6f, 1.1f);
    }

    private void Grounded()
    {
        if (IsDead)
            return;
        _jumping = false;
        // Jump does not clear the air time, so it must return to zero here for the landing test of
        // the next hop.
        JumpTime = 0f;
        isGrounded = true;
        _groundedTimer = GameRandom.Range(GroundedTimeout.X, GroundedTimeout.Y);
    }

    /// <summary>Made by the death-effect pull, which keeps it: it leaves by going inactive, not to the entity pool.</summary>
    internal bool IsPullRabbit { get; set; }

    public override void DespawnOutOfView()
    {
        if (IsPullRabbit)
            SceneObject.SetActive(false);
        else
            base.DespawnOutOfView();
    }

    private void Rescue()
    {
        if (GameController.HasInstance)
            GameController.Instance.RescueRabbit();
        ParticlesManager.Instance.WhiteParticles(CachedTransform.Position, ParticlesCount);
        UiAudioManager.PlayOneShot(UiAudioManager.Instance.Source, _voiceSound);
        // Goes to the pool directly, since TryDespawn would refuse a rabbit the hero can see.
        EntitiesPool.ReleaseInstance(this, suppressError: true);
        // A rabbit of the death-effect pull is no pool entity: it must still leave, or it could be rescued again.
        if (SceneObject.ActiveSelf)
            SceneObject.SetActive(false);
    }

    private void OnHeroDashed(CharacterController hero)
    {
        // Only the player's own character startles a rabbit, and only once, until ResetObject
        // clears _isRunning.
        if (Saved || _isRunning || _bouncing || !ReferenceEquals(hero, GameController.PlayerCharacter))
            return;
        if (Vector3.Distance(hero.Transform.Position, CachedTransform.Position) >= _toStartRunDistance)
            return;
        _isRunning = true;
        ParticlesManager.Instance.WhiteParticles(CachedTransform.Position, ParticlesCount);
        // The draw gives 0 to 99, so 49 values in 100 leap at once. The rest only change to
        // sideways hops, since _isRunning is already set.
        if (GameRandom.Range(0, 100) > 50)
            _rigidbody?.AddForce(new Vector2(Between(_startRunForceIntervalx), Between(_startRunForceIntervaly)));
    }

    private void BounceAt(Vector2 point)
    {
        ParticlesManager.Instance.WhiteParticles(CachedTransform.Position, ParticlesCount);
        if (_rigidbody is not null)
        {
            _rigidbody.CenterOfMass = _bounceCenterOfMass;
            // Rotation is freed so that the torque can spin the rabbit; Stabilize locks it again.
            _rigidbody.FreezeRotation = false;
            _rigidbody.Velocity = Vector2.Zero;
            _rigidbody.AddTorque(GameRandom.Range(-100, 100));
            var away = point - CachedTransform.Position2D;
            // Normalizing a zero vector gives NaN, so a hit exactly at the rabbit's position spins
            // it without a push.
            if (away.LengthSquared() > 0f)
                _rigidbody.AddForce(_bounceForce * Vector2.Normalize(away));
        }
        _bouncing = true;
        DelayedCalls.AfterSeconds(ref _bounceDelayedCall, BounceTime, _stabilize ??= Stabilize);
    }

    private void Stabilize()
    {
        // OnDisabled can come here before the time is up, when the delayed call is still pending
        // and would fire on a rabbit already put away.
        DelayedCalls.Stop(ref _bounceDelayedCall);
        if (_rigidbody is not null)
        {
            _rigidbody.Velocity = Vector2.Zero;
            _rigidbody.AngularVelocity = 0f;
            _rigidbody.FreezeRotation = true;
            _rigidbody.Rotation = 0f;
            _rigidbody.CenterOfMass = Vector2.Zero;
        }
        _transform?.Rotation = Quaternion.Identity;
        _bouncing = false;
    }

    /// <summary>
    /// If the rabbit is on screen when the time runs out, TryDespawn does nothing, and this call is
    /// not repeated.
    /// </summary>
    private void DespawnGiftBox() => TryDespawn(suppressError: true);

    private static float Between(Vector2 range) => GameRandom.Range(range.X, range.Y);
}
