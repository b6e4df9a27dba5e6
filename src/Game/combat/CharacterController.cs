using System.Numerics;
using Assets.Scripts.Player.Characters;
using Korvane.Engine;
using Korvane.Player.Bonuses;
using Korvane.Game;
using Korvane.Player.Characters;
using Korvane.Player.Weapons;
using Korvane.UI;
using Korvane.Units;
using Korvane.Units.Monsters;

/// <summary>
/// The hero: a unit that bounces in place by itself and moves forward only by dashing. One physics-step
/// routine runs its motion states (.Movement); touches set flags that the next step reads (.Input);
/// contacts, deaths and the revive are in .Contacts and .Deaths. Tuning shared by every character is
/// <see cref="CommonCharactersParameters"/>; the character's own values are on its template.
/// </summary>
public partial class CharacterController : Unit
{
    public const float ReviveDelay = 2.2f;

    public event Action<CharacterController>? Jumped;
    public static event Action<CharacterController, Monster?>? PerformedAttack
    {
        add => PerformedAttackSubscribers.Add(value);
        remove => PerformedAttackSubscribers.Remove(value);
    }
    private static readonly Subscribers<CharacterController, Monster?> PerformedAttackSubscribers = new();
    public static event Action<CharacterController>? Revived
    {
        add => RevivedSubscribers.Add(value);
        remove => RevivedSubscribers.Remove(value);
    }
    private static readonly Subscribers<CharacterController> RevivedSubscribers = new();
    public static event Action<CharacterController>? Dashed
    {
        add => DashedSubscribers.Add(value);
        remove => DashedSubscribers.Remove(value);
    }
    public static event Action<CharacterController>? BumpEnded;
    public static event Action<CharacterController>? DashEnded
    {
        add => DashEndedSubscribers.Add(value);
        remove => DashEndedSubscribers.Remove(value);
    }
    private static readonly Subscribers<CharacterController> DashEndedSubscribers = new();
    public static event Action<CharacterController>? Died
    {
        add => DiedSubscribers.Add(value);
        remove => DiedSubscribers.Remove(value);
    }

    // Monsters, rabbits and TNT boxes join these as they come out of the pool and leave as they go back.
    private static readonly Subscribers<CharacterController> DashedSubscribers = new();
    private static readonly Subscribers<CharacterController> DiedSubscribers = new();
    public static event Action<CharacterController, bool>? Bumped;
    public static event Action<CharacterController, Spell>? SpellUsed;
    public static event Action<CharacterController, Spell>? SpellAcquired;
    public static event Action<CharacterController>? CharacterInstantiated;

    /// <summary>Localisation key of the character's display name.</summary>
    [Data] public new string Name = "";
    [Data] private string _id = "";
    [Data] private string _description = "";
    [Data] public float VertForce = 650f;
    public float PrevVertSpeed;
    private float _curDashTime;
    private float _dashSpeed;
    private int _dashSeriesCount;
    private float _dashCooldown;
    private float _curBumpTime;
    [Data] public float BumpTime = 0.25f;
    [Data] public float BumpSpeed = -8f;
    private bool _isGrounded;
    private bool _jumping;
    private float _jumpTime;
    public bool IsDashing;
    private bool _bumping;
    private bool _powerBumping;
    private bool _moving;
    private float _curMovingSpeed = 2f;
    private bool _pushing;
    [Data] public float PushTime = 0.08f;
    private float _curPushTime;
    private Animator? _anim;
    public bool IsDead;
    public float StartX;
    public float Dist;
    [Data] private AudioClip? _landSound;

    // The interface audio manager's hero sounds, taken on the first frame.
    private List<AudioClip> _dashSounds = [];
    private List<AudioClip> _bumpSounds = [];

    public Body? Rigidbody;
    private Vector2 _bumpVectorSpeed;
    private Vector2 _minBumpSpeed;
    private bool _nextDash;
    private AudioSource? _audioSource;
    [Data] public ParticleSystem? WhiteParticles;
    private bool _wallSlide;
    private bool _vertDashing;
    private SceneObject? _bigEyes;
    [Data] private Sprite? _previewSprite;
    private bool _isTouching;
    private bool _dive;
    private bool _isScrollCast;
    private readonly List<Spell> _acquiredSpells = [];
    private float _touchTimer;
    [Data] private ParticleSystem? _particalTrail;
    private bool _invulnerability;
    public SceneObject? Invulnerability;
    private bool _isRevived;
    [Data] private int _serializationIndex;
    [Data] private int _initialLevel = 1;
    // Read only through the hero (a preview's refit writes the next hero's slots into it).
    [Data, FilledInPlace] private CharacterWeapon[] _characterWeapons = [];
    [Data] private PriceData _priceData = new();
    public ParticleSystem? SnowTrail;
    public bool Sliding;
    private float _timeAfterDash;
    private float _swipeIgnoreTimeout;
    private readonly Observable<int> _currentDownhillEnergyCount = new(5);
    private Transform? _deathSparks;
    private bool _baloonJump;
    public Vector2 Velocity;
    private bool _isDoubleTouch;
    private bool _isDoubleJumped;
    private bool _drop;
    private bool _charge;
    public bool IsBallistic;
    private bool _ballisted;
    private bool _isSwipedBack;
    private Vector2 _swipeVector;
    [Data] private Transform? _launchArrowTransform;
    private Vector2 _prevSpeed;
    private bool _isBackDashing;
    private bool _isSnowTrailEmiting;
    private static readonly List<ContactPoint> _contactPoints = [];
    public bool Shielded;
    private DelayedCallHandle _eyesDelayedCall;
    private SceneObject? _parachute;
    private bool _isParachuteOpening;
    private bool _isParachuting;
    private DelayedCallHandle _parachutePointer;

    private bool _subscribed;
    private bool _aimSlowedTime;

    public string Id => _id;

    /// <summary>Localisation key of the character's description.</summary>
    public string Description => _description;

    /// <summary>The character's index in the progress snapshot and in the icon lookup of the settings.</summary>
    public int SerializationIndex => _serializationIndex;

    public int InitialLevel => _initialLevel;

    /// <summary>The character's weapon slots, each with its basic and its upgraded weapon.</summary>
    public IReadOnlyList<CharacterWeapon> CharacterWeapons => _characterWeapons;

    /// <summary>The weapons the hero carries, made on creation for the character's stored level.</summary>
    public WeaponsComponent? WeaponsComponent { get; private set; }

    /// <summary>The weapon of each slot at a character level: the first level − 1 slots are upgraded.</summary>
    public IEnumerable<Weapon> GetCharacterLevelWeapons(int level)
    {
        for (var i = 0; i < _characterWeapons.Length; i++)
            if (LevelWeapon(i, level) is { } weapon)
                yield return weapon;
    }

    /// <summary>The weapon of slot <paramref name="slot"/> at a character level, if the slot has one.</summary>
    public Weapon? LevelWeapon(int slot, int level) =>
        slot < level - 1 ? _characterWeapons[slot].UpgradedWeapon : _characterWeapons[slot].BasicWeapon;

    public int WeaponSlotCount => _characterWeapons.Length;

    /// <summary>The cached preview, or the sprite of the hero's own renderer the first time.</summary>
    public Sprite? PreviewSprite => _previewSprite ??= GetComponent<SpriteRenderer>()?.Sprite;

    /// <summary>Touches are ignored; level scripts set it.</summary>
    public bool IsJustStanding { get; set; }

    /// <summary>Taps do nothing; intros and tutorials set it.</summary>
    public bool IsDashingDisabled { get; set; }

    public ActiveSpell? ActiveSpell { get; private set; }

    public IReadOnlyList<Spell> AcquiredSpells => _acquiredSpells;

    public List<Bonus> ActiveBonuses { get; } = [];

    public Collider? Collider { get; private set; }

    public Observable<int> DownhillEnergyAmount => _currentDownhillEnergyCount;

    public bool IsGrounded => _isGrounded;

    public bool IsPushing => _pushing;

    public bool IsJumping => _jumping;

    public bool IsInvulnerable => _invulnerability;

    protected override void OnCreated()
    {
        base.OnCreated();
        Rigidbody = GetComponent<Body>();
        Collider = GetComponent<Collider>();
        _anim = GetComponent<Animator>();
        _audioSource = GetComponent<AudioSource>();
        if (Rigidbody is not null)
            Rigidbody.FreezeRotation = true;
        WeaponsComponent = new WeaponsComponent(this, CommonCharactersParameters.NoWeapon);
        DayNightSpritesController?.SeekNewChilds();
        // The first death's sparks are often kept at a round's reset.
        if (CommonCharactersParameters.DeathSparks is { } sparks)
            Runtime?.MakeRoomToKeep(sparks.SceneObject);
    }

    protected override void OnFirstFrame()
    {
        StartX = Transform.Position.X;
        _bumpVectorSpeed = new Vector2(BumpSpeed, 0f);
        _minBumpSpeed = new Vector2(-22f, 0f);
        _dashSounds = UiAudioManager.Instance.GetHeroDashSounds();
        _bumpSounds = UiAudioManager.Instance.GetHeroBumpSounds();
        Subscribe();
        SubscribeProgress();
        UpdateActiveSpell(GameData.Tower.SelectedSpellType.Value);
        AttachCommonEffects();
        _started = true;
        CharacterInstantiated?.Invoke(this);
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        UnsubscribeProgress();
        StopOwnCalls();
        // Off the hero while kept: it would outlive it.
        DropKeptSpell();
    }

    private void Subscribe()
    {
        if (_subscribed)
            return;
        _subscribed = true;
        var handlers = _handlers ??= new Handlers(this);
        InputManager.TouchStarted += handlers.OnTouchStarted;
        InputManager.TouchFinished += handlers.OnTouchFinished;
        InputManager.SwipeForward += handlers.OnSwipeForward;
        InputManager.SwipeBackward += handlers.OnSwipeBackward;
        InputManager.SwipeUp += handlers.OnSwipeUp;
        InputManager.SwipeDown += handlers.OnSwipeDown;
        InputManager.TwinTouchStarted += handlers.OnTwinTouchStarted;
        InputManager.TwinTouchUpdated += handlers.OnTwinTouchUpdated;
        InputManager.TwinTouchFinished += handlers.OnTwinTouchFinished;
        Monster.Died += handlers.OnMonsterDied;
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        var handlers = _handlers!;
        InputManager.TouchStarted -= handlers.OnTouchStarted;
        InputManager.TouchFinished -= handlers.OnTouchFinished;
        InputManager.SwipeForward -= handlers.OnSwipeForward;
        InputManager.SwipeBackward -= handlers.OnSwipeBackward;
        InputManager.SwipeUp -= handlers.OnSwipeUp;
        InputManager.SwipeDown -= handlers.OnSwipeDown;
        InputManager.TwinTouchStarted -= handlers.OnTwinTouchStarted;
        InputManager.TwinTouchUpdated -= handlers.OnTwinTouchUpdated;
        InputManager.TwinTouchFinished -= handlers.OnTwinTouchFinished;
        Monster.Died -= handlers.OnMonsterDied;
    }

    // Made once: joining and leaving with new delegates at every round reset would make garbage.
    private Handlers? _handlers;

    private sealed class Handlers(CharacterController hero)
    {
        public readonly Action<bool> OnTouchStarted = hero.OnTouchStarted;
        public readonly Action OnTouchFinished = hero.OnTouchFinished;
        public readonly Action OnSwipeForward = hero.OnSwipeForward;
        public readonly Action OnSwipeBackward = hero.OnSwipeBackward;
        public readonly Action OnSwipeUp = hero.OnSwipeUp;
        public readonly Action OnSwipeDown = hero.OnSwipeDown;
        public readonly Action OnTwinTouchStarted = hero.OnTwinTouchStarted;
        public readonly Action<Vector2, Vector2> OnTwinTouchUpdated = hero.OnTwinTouchUpdated;
        public readonly Action OnTwinTouchFinished = hero.OnTwinTouchFinished;
        public readonly Action<Monster, SceneObject?, DeathType> OnMonsterDied = hero.OnMonsterDied;
    }

    private Vector2 BodyVelocity
    {
        get => Rigidbody?.Velocity ?? Vector2.Zero;
        set
        {
            if (Rigidbody is not null)
                Rigidbody.Velocity = value;
        }
    }

    private void AddForce(Vector2 force) => Rigidbody?.AddForce(force);

    private void PlayRandom(List<AudioClip> clips) => UiAudioManager.PlayRandomSound(_audioSource, clips);

    private void PlayJumpSound() => UiAudioManager.PlayRandomSound(_audioSource, UiAudioManager.HeroJumpSounds);

    private void PlayOneShot(AudioClip? clip) => UiAudioManager.PlayOneShot(_audioSource, clip);

    private void SetPushing(bool value)
    {
        _pushing = value;
        _anim?.SetBool("Pushing", value);
    }

    /// <summary>Forgets the class-wide events (a fresh run of the game, a test).</summary>
    internal static void ResetState()
    {
        PerformedAttackSubscribers.Clear();
        RevivedSubscribers.Clear();
        DashedSubscribers.Clear();
        BumpEnded = null;
        DashEndedSubscribers.Clear();
        DiedSubscribers.Clear();
        Bumped = null;
        SpellUsed = null;
        SpellAcquired = null;
        CharacterInstantiated = null;
        _contactPoints.Clear();
    }
}
