using Korvane.UI;
using System.Numerics;
using Assets.Scripts.Extentions;
using Korvane.Engine;

namespace Korvane.Units.Monsters;

/// <summary>
/// The ordinary enemy: it rests, winds up, jumps by its series of forces, hangs at the top and drops
/// back, crushing whatever it lands on. The hero entering its combat trigger makes it jump at the
/// hero and turn to chase it once passed. Contacts are in .Contacts, speech bubbles in .Speech.
/// The cycle runs on the physics step: Dropping -> landing -> Grounded -> Pushing -> Jumping ->
/// Hovering -> Dropping; pressing on the hero ends in Grounded once its vertical speed is 0.
/// </summary>
public partial class JumpingMonster : Monster
{
    public const float SpeechDuration = 3f;
    public const float MinJumpTime = 0.2f;
    public const float SpawnJumpTime = 0.21f;

    /// <summary>The wind-up animation leads the jump by this much.</summary>
    private const float PushingAnimationLead = 0.25f;

    public static event Action<JumpingMonster>? Grounded;
    public static event Action<JumpingMonster, int>? JumpPhaseChanged;

    [Data] public float VertForce;
    [Data] public float PushTime;
    [Data] public float[] Series = [];
    [Data] private float _groundedTimeout;
    private float _groundedTimer;
    private bool _hover;
    [Data] private bool _drop;
    [Data] public float HoverTimeout;
    private float _hoverTimer;
    [Data] public AudioClip? JumpSound;
    private bool _isBaloonJump;
    private bool _isCombat;
    [Data] public Vector2 CombatSpeed;
    [Data] public Vector2 PursuiteJumpForce;
    [Data] public Vector2 CombatJumpForse;
    [Data] private bool _isStomper;
    [Data] private bool _isStompParticles;
    [Data] private Vector2 _stompForce;
    [Data] private AudioClip? _landSound;
    private float _curPushTime;
    private bool _isGrounded;
    private bool _isPressing;
    private DelayedCallHandle _pushingAnimationDelayedCall;
    private bool _initialDropState;
    private bool _isPursuing;
    private bool _wallJump;

    // The template's values that a life may change (a present halves the force, a boss stop flips
    // the chase speed, the series moves on); a reused monster starts from them again.
    private float _initialVertForce;
    private Vector2 _initialCombatSpeed;
    private int _initialSeriesPhase;

    private Action<CharacterController>? _onHeroDied;
    private Action? _startPushingAnimation;

    public float JumpTime { get; set; } = SpawnJumpTime;
    public bool IsJumping { get; set; }
    public bool IsPushing { get; set; }
    public int SeriesPhase { get; set; }

    public bool IsDropping
    {
        get => _drop;
        set => _drop = value;
    }

    public bool IsGrounded => _isGrounded;
    public bool IsHovering => _hover;
    public bool IsCombat => _isCombat;
    public bool IsPursuing => _isPursuing;
    public bool IsStomper => _isStomper;
    public bool IsTurnedBack => CombatSpeed.X < 0f;

    /// <summary>The most seconds it rests after landing (a present rests longer).</summary>
    public float GroundedTimeout
    {
        get => _groundedTimeout;
        set => _groundedTimeout = value;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _initialDropState = _drop;
        _initialVertForce = VertForce;
        _initialCombatSpeed = CombatSpeed;
        _initialSeriesPhase = SeriesPhase;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        JumpTime = SpawnJumpTime;
        CharacterController.Died += _onHeroDied ??= OnHeroDied;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_onHeroDied is not null)
            CharacterController.Died -= _onHeroDied;
        DelayedCalls.Stop(ref _pushingAnimationDelayedCall);
    }

    /// <summary>Fighting mode, from the combat trigger; only a reset ends it.</summary>
    public void Combat() => _isCombat = true;

    protected override void OnPhysicsStep()
    {
        var dt = Runtime!.Clock.FixedDeltaTime;
        var body = Rigidbody;

        if (IsPushing)
        {
            _curPushTime += dt;
            if (_curPushTime >= PushTime)
            {
                IsPushing = false;
                _curPushTime = 0f;
                Animator?.SetBool("Pushing", false);
                Jump();
            }
        }

        if (_isPressing && body is not null && body.Velocity.Y == 0f)
        {
            _isGrounded = true;
            _isPressing = false;
            _groundedTimer = GameRandom.Range(0f, _groundedTimeout);
        }

        if (IsJumping)
        {
            JumpTime += dt;
            var vy = body?.Velocity.Y ?? 0f;
            if (!_drop && !_hover && vy < 0f && JumpTime > MinJumpTime && !_isGrounded)
            {
                _isPressing = false;
                _hover = true;
                HoldVertical(body);
                RollTaunt();
                JumpsTop();
            }
            if (_hover)
            {
                _hoverTimer += dt;
                HoldVertical(body);
                if (_hoverTimer >= HoverTimeout || !IsAlive)
                {
                    _hover = false;
                    _drop = true;
                    _hoverTimer = 0f;
                    if (_isStomper)
                    {
                        body?.AddForce(_stompForce);
                        UiAudioManager.PlayOneShot(AudioSource, JumpSound);
                    }
                }
            }
            UpdateChase(body);
        }

        if (_isGrounded)
        {
            _groundedTimer -= dt;
            if (_groundedTimer <= 0f)
                Push();
        }
    }

    public virtual void Jump()
    {
        if (Series.Length > 0 && IsAlive)
        {
            VertForce = Series[SeriesPhase];
            JumpPhaseChanged.SafeInvoke(this, SeriesPhase);
            SeriesPhase = SeriesPhase >= Series.Length - 1 ? 0 : SeriesPhase + 1;
        }
        _drop = false;
        IsJumping = true;
        _isGrounded = false;

        Vector2 force;
        if (!_isCombat)
        {
            force = new Vector2(0f, VertForce);
        }
        else
        {
            // A fight turned back by a stop (the speed's sign flipped) jumps the other way.
            var chasing = GameController.isGameStarted && IsAlive && _isPursuing;
            var x = chasing ? PursuiteJumpForce.X : CombatJumpForse.X;
            force = new Vector2(CombatSpeed.X < 0f ? -x : x, _isPursuing ? PursuiteJumpForce.Y : VertForce);
        }
        if (_isBaloonJump)
            force.Y *= 1.5f;
        Rigidbody?.AddForce(force);
        UiAudioManager.PlayOneShot(AudioSource, JumpSound);
    }

    /// <summary>Reacts to the top of a jump; kinds that shoot or call out override it.</summary>
    public virtual void JumpsTop()
    {
    }

    public override void ResetObject()
    {
        base.ResetObject();
        _curPushTime = 0f;
        _hoverTimer = 0f;
        _groundedTimer = 0f;
        _hover = false;
        IsJumping = false;
        IsPushing = false;
        _isBaloonJump = false;
        _isGrounded = false;
        _isPressing = false;
        _wallJump = false;
        JumpTime = SpawnJumpTime;
        _drop = _initialDropState;
        VertForce = _initialVertForce;
        CombatSpeed = _initialCombatSpeed;
        SeriesPhase = _initialSeriesPhase;
        DestroyDialog();
        _isCombat = false;
        if (_isPursuing)
            Pursuit(false);
        DelayedCalls.Stop(ref _pushingAnimationDelayedCall);
        Animator?.SetBool("Pushing", false);
    }

    internal static void ResetEvents()
    {
        Grounded = null;
        JumpPhaseChanged = null;
    }

    private void Push()
    {
        _isGrounded = false;
        IsPushing = true;
        if (PushTime > PushingAnimationLead)
            DelayedCalls.AfterSeconds(ref _pushingAnimationDelayedCall, PushTime - PushingAnimationLead, _startPushingAnimation ??= StartPushingAnimation);
        else
            StartPushingAnimation();
    }

    private void StartPushingAnimation() => Animator?.SetBool("Pushing", true);

    private void UpdateChase(Body? body)
    {
        var hero = GameController.PlayerCharacter;
        if (!_isCombat || !GameController.isGameStarted || !IsAlive || !hero.IsAlive())
            return;
        var x = CachedTransform.Position.X;
        var heroX = hero!.Transform.Position.X;
        if (x > heroX)
        {
            if ((body?.Velocity.X ?? 0f) < MathF.Abs(CombatSpeed.X) && _isPursuing)
                Pursuit(false);
        }
        else if (x < heroX && !_isPursuing)
        {
            Pursuit(true);
        }
    }

    /// <summary>Turns the body round every call: towards the hero when chasing, back when not.</summary>
    private void Pursuit(bool pursuing)
    {
        _isPursuing = pursuing;
        if (SpriteRenderer is { } renderer)
        {
            var scale = renderer.Transform.LocalScale;
            renderer.Transform.LocalScale = scale with { X = -scale.X };
        }
    }

    private static void HoldVertical(Body? body)
    {
        if (body is not null)
            body.Velocity = body.Velocity with { Y = 0f };
    }

    private void OnGrounded()
    {
        if (!_isGrounded)
            Grounded.SafeInvoke(this);
        JumpTime = 0f;
        _drop = false;
        _isGrounded = true;
        IsJumping = false;
        _groundedTimer = GameRandom.Range(0f, _groundedTimeout);
        UiAudioManager.PlayOneShot(AudioSource, _landSound);
        if (_isStomper && _isStompParticles)
            ParticlesManager.Instance.MonsterEpicLandParticles(CachedTransform.Position, 60);
    }
}
