using Assets.Scripts.Services.HapticFeedback;
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.UI;

/// <summary>
/// Base of the spells the player casts. Energy fills by one per point of the round and a use spends
/// <see cref="EnergyPerUsage"/>; a full spell also goes off by itself now and then when the hero bumps
/// into a monster or dashes at a group. Lifecycle: created (row, full energy, subscriptions) → charging
/// ⇄ ready → active from <see cref="Activate"/> to <see cref="Finish"/> → destroyed with the hero.
/// </summary>
public abstract class ActiveSpell : Spell
{
    public const float KillSlowMotionScale = 0.2f;
    public const int KillsForSlowMotion = 3;

    [Data] private AudioSource? _audioSource;
    [Data] private SceneObject? _castObject;
    [Data] private SpellTargetCheckTrigger? _targetTrigger;
    public bool IsReady;
    public Observable<int> Energy { get; private set; } = new(0);
    public Animator? Animator;
    public int KillCounter;
    private DelayedCallHandle _passiveActivationCheckPointer;
    private DelayedCallHandle _castObjectDeactivationPointer;
    private DelayedCallHandle _periodicColliderDelayedCall;
    private int _targetActivationAttempts;
    private bool _isAutoactivationReady;
    private bool _isBumped;
    private bool _isActive;

    private bool _subscribed;
    private Action<CharacterController, bool>? _onBumped;
    private Action<CharacterController>? _onDashed;
    private Action<SecureInt32, SecureInt32>? _onScoreChanging;
    private Action? _checkTargets;
    private Action? _hideCastObject;
    private Action? _slowDown;
    private Action? _speedUp;
    private Action? _rearm;
    private SceneObject? _rearmedCollider;
    private float _rearmPeriod;

    public AudioSource? AudioSource => _audioSource;

    public SceneObject? CastObject => _castObject;

    public float CastTimeout => SpellData?.CastTime ?? 0f;

    public int EnergyPerUsage => SpellData?.EnergyConsumption ?? 0;

    public int EnergyCapacity => SpellData?.EnergyCapacity ?? 0;

    public bool IsActive => _isActive;

    /// <summary>Activations since the spell object was made or kept over a reset, by the player or by itself.</summary>
    public int Activations { get; private set; }

    public int TargetActivationAttempts => _targetActivationAttempts;

    /// <summary>Set on the dive, whose end comes from the hero's landing.</summary>
    public virtual bool IsDive => false;

    public virtual float CastObjectDeactivationTimeout => 1f;

    /// <summary>
    /// Rolls the automatic activation: the odds climb from 1 in (consumption − attempts) to certainty.
    /// Each read rolls anew, so a decision reads it once.
    /// </summary>
    public bool CanBeAutoactivated
    {
        get
        {
            var bound = EnergyPerUsage - _targetActivationAttempts;
            var roll = bound <= 1 ? 0 : GameRandom.Range(0, bound);
            return (roll == 0 || _targetActivationAttempts >= EnergyPerUsage) && !_isActive;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Animator = GetComponent<Animator>();
        SetUp();
    }

    // Kept over a round reset: set up again where a new one is created, in the same order of events.
    protected override void OnRenewed()
    {
        base.OnRenewed();
        SetUp();
    }

    protected override void OnDestroyed() => Stop();

    // Kept over a reset only with nothing it threw still about (a hammer or a dragon on its way or in
    // play): those hit for it into the next round, as a spell made again leaves them to the old one.
    public override bool IsReusable => PendingThrows == 0 && !HoldsThrown();

    /// <summary>Throws scheduled and not made yet (a row of hammers, pairs of dragons).</summary>
    protected virtual int PendingThrows => 0;

    private static readonly List<ActiveSpellCollisionHandler> Thrown = [];

    private bool HoldsThrown()
    {
        if (Runtime is not { } runtime)
            return false;
        Thrown.Clear();
        runtime.FindAll(Thrown);
        var holds = false;
        foreach (var handler in Thrown)
            if (ReferenceEquals(handler.Spell, this) && !handler.Transform.IsChildOf(Transform))
                holds = true;
        Thrown.Clear();
        return holds;
    }

    public override void ResetForRound()
    {
        Stop();
        IsReady = false;
        KillCounter = 0;
        Activations = 0;
        _targetActivationAttempts = 0;
        _isAutoactivationReady = false;
        _isBumped = false;
        _isActive = false;
        _rearmedCollider = null;
        _rearmPeriod = 0f;
        ResetParts(Handlers, static handler => handler.ResetForRound());
        base.ResetForRound();
    }

    private static readonly List<ActiveSpellCollisionHandler> Handlers = [];

    private void SetUp()
    {
        if (SpellData is null)
            return;
        Energy = new Observable<int>(EnergyCapacity);
        IsReady = Energy.Value >= EnergyPerUsage;
        _targetActivationAttempts = EnergyPerUsage * 3 / 4;
        CharacterController.Bumped += _onBumped ??= OnCharacterBumped;
        CharacterController.Dashed += _onDashed ??= OnDashed;
        GameController.RoundScore.Changing += _onScoreChanging ??= RoundScoreOnChanging;
        _subscribed = true;
        JoinRound();
    }

    /// <summary>Events a kind joins at its creation besides these (and leaves at its destruction or reset).</summary>
    protected virtual void JoinRound()
    {
    }

    protected virtual void LeaveRound()
    {
    }

    private void Stop()
    {
        if (_subscribed)
        {
            _subscribed = false;
            CharacterController.Bumped -= _onBumped;
            CharacterController.Dashed -= _onDashed;
            GameController.RoundScore.Changing -= _onScoreChanging;
            LeaveRound();
        }
        DelayedCalls.Stop(ref _passiveActivationCheckPointer);
        DelayedCalls.Stop(ref _castObjectDeactivationPointer);
        DelayedCalls.Stop(ref _periodicColliderDelayedCall);
    }

    public virtual void Use()
    {
        Activate();
        HapticFeedbackManager.ImpactHeavyHapticFeedback();
        if (Energy.Value < 2 * EnergyPerUsage)
            IsReady = false;
        Energy.Value -= EnergyPerUsage;
    }

    public virtual void Cast()
    {
        Animator.PlayState("Cast");
        Animator?.SetBool("Break", false);
        _castObject?.SetActive(true);
        DelayedCalls.Stop(ref _castObjectDeactivationPointer);
    }

    public virtual void BreakCast() => Animator?.SetBool("Break", true);

    public virtual void Finish()
    {
        _isActive = false;
        DelayedCalls.AfterSeconds(ref _castObjectDeactivationPointer, CastObjectDeactivationTimeout, _hideCastObject ??= HideCastObject);
    }

    public virtual void Activate()
    {
        Activations++;
        _isActive = true;
        Animator?.SetBool("Break", false);
        Animator.PlayState("Use");
        IsReady = false;
        KillCounter = 0;
        _castObject?.SetActive(true);
    }

    public virtual void PassiveUse()
    {
        _targetActivationAttempts = 0;
        Activate();
    }

    /// <summary>A monster killed by this spell's hits; the third kill of one activation slows time briefly.</summary>
    public void Kill()
    {
        KillCounter++;
        if (KillCounter < KillsForSlowMotion)
            return;
        DelayedCalls.Instance.AfterSeconds(0.1f, _slowDown ??= SlowDown);
        DelayedCalls.Instance.AfterSeconds(0.3f, _speedUp ??= SpeedUp);
    }

    /// <summary>Re-arms a damage trigger every period, so everything inside it is hit again.</summary>
    public void StartPeriodicColliderActivation(float period, SceneObject? collider)
    {
        _rearmPeriod = period;
        _rearmedCollider = collider;
        Rearm();
    }

    public void StopPeriodicColliderActivation(SceneObject? collider)
    {
        collider?.SetActive(false);
        DelayedCalls.Stop(ref _periodicColliderDelayedCall);
    }

    /// <summary>Sets readiness after a kind's finish, when enough energy is left.</summary>
    protected void RestoreReadiness()
    {
        if (Energy.Value >= EnergyPerUsage)
            IsReady = true;
    }

    private void Rearm()
    {
        if (_rearmedCollider is { } collider)
        {
            collider.SetActive(false);
            collider.SetActive(true);
        }
        DelayedCalls.AfterSeconds(ref _periodicColliderDelayedCall, _rearmPeriod, _rearm ??= Rearm);
    }

    private void RoundScoreOnChanging(SecureInt32 previous, SecureInt32 value)
    {
        if ((int)value < (int)previous)
            return;
        if (Energy.Value < EnergyCapacity)
            Energy.Value += 1;
        if (Energy.Value >= EnergyPerUsage && !_isActive)
            IsReady = true;
    }

    private void OnCharacterBumped(CharacterController hero, bool isMonster)
    {
        if (!isMonster)
            return;
        if (Energy.Value == EnergyCapacity)
        {
            if (CanBeAutoactivated)
            {
                _isAutoactivationReady = true;
                Cast();
            }
            else
            {
                _targetActivationAttempts++;
            }
        }
        _isBumped = true;
    }

    private void OnDashed(CharacterController hero)
    {
        if (_isBumped)
        {
            if (_isAutoactivationReady)
            {
                _isAutoactivationReady = false;
                PassiveUse();
            }
            _isBumped = false;
            return;
        }
        if (Energy.Value != EnergyCapacity)
            return;
        if (!CanBeAutoactivated)
        {
            _targetActivationAttempts++;
            return;
        }
        if (_targetTrigger is null)
            return;
        _targetTrigger.SceneObject.SetActive(true);
        DelayedCalls.NextFrame(ref _passiveActivationCheckPointer, _checkTargets ??= CheckTargets);
    }

    private void CheckTargets()
    {
        if (_targetTrigger is null)
            return;
        if (_targetTrigger.TargetsCount >= 2)
            PassiveUse();
        _targetTrigger.SceneObject.SetActive(false);
    }

    private void HideCastObject() => _castObject?.SetActive(false);

    private static void SlowDown() => Runtime.Current!.Clock.TimeScale = KillSlowMotionScale;

    private static void SpeedUp() => Runtime.Current!.Clock.TimeScale = 1f;

}
