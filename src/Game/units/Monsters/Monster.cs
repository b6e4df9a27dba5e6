/*
 * Keeps the state and engine hooks that monsters share across their pooled lives. OnCreated looks
 * up the components once and claims the child items, while OnEnabled and OnDisabled join and leave
 * the round-reset event, so a disabled monster does not react to it. A monster can leave play
 * through OnRoundReset, or through TryDespawn once it is out of view. ResetObject then restores
 * hit state, items, body and death effects, so a field that changes during a life has to be
 * restored there as well.
 */
using Korvane.UI;
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters.DeathEffects;

namespace Korvane.Units.Monsters;

/// <summary>
/// Base of every enemy unit. The rules every kind shares live here, split by concern: damage and
/// death (.Damage), touches by the hero and by trigger zones (.Contacts), and the return to the
/// spawn state when the pool takes the monster back (.Reset).
/// </summary>
public partial class Monster : Unit
{
    public const float HitPeriod = 0.2f;
    public const float VisibilityReleaseDelay = 10f;

    /// <summary>
    /// Keyed by character id with ordinal comparison, so letter case counts. The factories are
    /// static and receive the monster as an argument, which lets one table serve all instances
    /// without capturing any of them.
    /// </summary>
    private static readonly Dictionary<string, Func<Monster, DeathEffect>> ArmorDeathEffects = new(StringComparer.Ordinal)
    {
        ["santa_armor"] = static m => m.TakeDeathEffect<GiftDeathEffect>(),
        ["pac_armor"] = static m => m.TakeDeathEffect<PixelDeathEffect>(),
        ["chicken_armor"] = static m => m.TakeDeathEffect<BubbleDeathEffect>(),
        ["eagle_armor"] = static m => m.TakeDeathEffect<BubbleDeathEffect>(),
        [GameSettings.CharacterIds.RedDragon] = static m => m.TakeDeathEffect<AshesDeathEffect>(),
        ["black_dragon"] = static m => m.TakeDeathEffect<AshesDeathEffect>(),
        ["sun_knight"] = static m => m.TakeDeathEffect<AshesDeathEffect>(),
        ["unicorn_armor"] = static m => m.TakeDeathEffect<RainbowDeathEffect>(),
        ["romantik_armor"] = static m => m.TakeDeathEffect<RainbowDeathEffect>(),
        ["prince_armor"] = static m => m.TakeDeathEffect<RainbowDeathEffect>(),
        ["bat_armor"] = static m => m.TakeDeathEffect<RainbowDeathEffect>(),
        ["iron_armor"] = static m => m.TakeDeathEffect<RainbowDeathEffect>(),
    };

    public static event Action<Monster, SceneObject?, DeathType>? Died
    {
        add => DiedSubscribers.Add(value);
        remove => DiedSubscribers.Remove(value);
    }
    /// <summary>
    /// Both accessors of Died work on this object, and ResetState empties it, so subscribers from
    /// an earlier scene are not called or kept in memory.
    /// </summary>
    private static readonly Subscribers<Monster, SceneObject?, DeathType> DiedSubscribers = new();
    public static event Action<Monster, CharacterController?, float>? ReceivedDamage;

    [Data] public int Coins;
    [Data] public SceneObject? Mouth;
    [Data] private Sprite? _sheepSprite;
    [Data] private bool _isBig;
    [Data] private bool _isHairy;
    [Data] private int _bloodType;
    [Data] private SpriteRenderer? _spriteRenderer;
    [Data] private Vector2 _centerOfMass;

    // One table per instance, as each monster builds its own; the factories themselves are shared.
    private readonly Dictionary<string, Func<Monster, DeathEffect>> _deathEffects = new(ArmorDeathEffects, StringComparer.Ordinal);

    private bool _isHit;
    private MonsterShield? _shield;
    private DelayedCallHandle _hitDelayedCall;
    private Action? _clearHit;
    /// <summary>
    /// Cached so that the same delegate is added and removed, and repeated enabling allocates
    /// nothing new.
    /// </summary>
    private Action? _onRoundReset;
    /// <summary>
    /// Stays null while the first-run tutorial is incomplete or when there is no sprite renderer;
    /// ResetObject tries the setup again as long as it is null.
    /// </summary>
    private VisibleEntityDespawner? _visibleEntityDespawner;
    private readonly List<MonsterItem> _monsterItems = [];
    /// <summary>
    /// The template's own effect, looked up in OnCreated before any death can add another.
    /// ResetObject reverts it only if this life applied it.
    /// </summary>
    private DeathEffect? _deathEffect;
    private bool _bloodBath;

    /// <summary>
    /// One static buffer for all monsters, so its contents hold only until the next use; don't keep
    /// a reference to it between contacts.
    /// </summary>
    protected static readonly List<ContactPoint> ContactPoints = [];

    public bool IsDisappeared { get; set; }
    public bool IsArmed { get; private set; }
    public bool HasHelmet { get; private set; }
    public bool HasShield => _shield is not null;
    public bool IsHairy => _isHairy;
    public bool IsBig => _isBig;
    public Sprite? SheepSprite => _sheepSprite;
    public int BloodType => _bloodType;
    public SpriteRenderer? SpriteRenderer => _spriteRenderer;
    public Animator? Animator { get; private set; }
    public AudioSource? AudioSource { get; private set; }
    public Body? Rigidbody { get; private set; }
    public BoxCollider? BoxCollider { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        _deathEffect = GetComponent<DeathEffect>();
        Animator = GetComponent<Animator>();
        BoxCollider = GetComponent<BoxCollider>();
        Rigidbody = GetComponent<Body>();
        AudioSource = GetComponent<AudioSource>();
        TrySetupVisibilityDespawner();

        // Inactive children are included, so an item that starts hidden still gets its owner and
        // is reset with the monster.
        SceneObject.GetComponentsInChildren(_monsterItems, includeInactive: true);
        foreach (var item in _monsterItems)
        {
            item.Owner = this;
            if (item is MonsterHelmet)
                HasHelmet = true;
            // With several shields among the children, the last one found is kept.
            if (item is MonsterShield shield)
                _shield = shield;
            // Any item counts as arming the monster, a helmet or shield included.
            IsArmed = true;
        }
    }

    protected override void OnFirstFrame()
    {
        // A zero Y means "not set", and the default replaces the whole vector: (0.3, 0) becomes
        // (0, 0.66), losing its X.
        if (_centerOfMass.Y == 0f)
            _centerOfMass = new Vector2(0f, 0.66f);
        if (Rigidbody is not null)
            Rigidbody.CenterOfMass = _centerOfMass;
        if (GameData.Settings.IsBloodTurnedOff)
            ParticlesManager.Instance.WhiteParticles(CachedTransform.Position, 20);
    }

    /// <summary>
    /// The event is static and would hold on to the monster, so each enable is paired with the
    /// removal in OnDisabled.
    /// </summary>
    protected override void OnEnabled() => GameController.Reset += _onRoundReset ??= OnRoundReset;

    protected override void OnDisabled()
    {
        if (_onRoundReset is not null)
            GameController.Reset -= _onRoundReset;
    }

    /// <summary>Only a monster out of every camera's view goes back to the pool.</summary>
    public override void TryDespawn(bool suppressError = false)
    {
        // A monster without a sprite renderer has no visibility to test and counts as out of view.
        if (_spriteRenderer is null || !_spriteRenderer.IsVisible)
            base.TryDespawn(suppressError);
    }

    public virtual void LastCry()
    {
        // The upper bound is exclusive, so the roll is 0 to 99 and the values 0 to 19 give a cry
        // in about one death call out of five.
        if (GameRandom.Range(0, 100) < 20)
            UiAudioManager.PlayRandomSound(AudioSource, SpeechControllerScript.Instance?.OrkLastCries);
    }

    public virtual void FallCry() => UiAudioManager.PlayRandomSound(AudioSource, SpeechControllerScript.Instance?.OrkFallScreams);

    /// <summary>Forgets every subscriber of the monsters' game-wide events (a new main scene, tests).</summary>
    internal static void ResetState()
    {
        // Static subscribers outlive a scene, so the related classes with static state are reset
        // here too; a new one needs its own call in this list.
        DiedSubscribers.Clear();
        ReceivedDamage = null;
        JumpingMonster.ResetEvents();
        Tnt.ResetEvents();
        SpeechControllerScript.ResetState();
        Chaser.ResetState();
    }

    /// <summary>
    /// Goes to the pool directly instead of through TryDespawn, whose visibility test would keep a
    /// monster that is still on screen.
    /// </summary>
    private void OnRoundReset() => EntitiesPool.ReleaseInstance(this, suppressError: true);

    // The first-run tutorial keeps its monsters however long they are out of view.
    private void TrySetupVisibilityDespawner()
    {
        // Leaving here keeps the field null, so a monster created during the tutorial gets its
        // despawner at the first reset after the tutorial ends.
        if (!GameData.Tutorial.IsInitialTutorialComplete || _spriteRenderer is null)
            return;
        // Adds a new component on each call, so callers must come here only while the field is
        // null.
        _visibleEntityDespawner = _spriteRenderer.SceneObject.AddComponent<VisibleEntityDespawner>();
        _visibleEntityDespawner.Setup(this, VisibilityReleaseDelay);
    }

    private static bool IsPlayingHero(string id) => GameController.PlayerCharacter?.Id == id;

    private static bool IsPlayingOneOf(string a, string b, string c)
    {
        // Without a hero the id is null and matches none of the names given.
        var id = GameController.PlayerCharacter?.Id;
        return id == a || id == b || id == c;
    }
}
