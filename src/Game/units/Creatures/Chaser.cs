/*
 * Runs a ghost that trails the player character, keeping to a set offset from it. OnFrame checks
 * daylight, the stun, a staying hit and the hero's state in that order, and any of them ends the
 * frame early. Otherwise it runs the timed strike and lets ComputeStep work out the move, or
 * strike when the ghost is in place. Trigger callbacks start the stun and set off lanterns. The
 * static _chaser holds the current ghost: a newcomer destroys the one before it, and a round reset
 * destroys the ghost too.
 */
using Korvane.Enviroment;
using System.Numerics;
using Korvane.Engine;
using Layers = Layer;

/// <summary>
/// A night ghost that follows the hero and strikes at it. Daylight outside the ghost world destroys
/// it, a blast stuns it, and it sets off the lanterns it floats through. It cannot be hurt.
/// </summary>
public sealed class Chaser : Behaviour
{
    private const float HitDistance = 0.3f;
    private const float StunTime = 2f;
    private const float WideEyesTime = 0.3f;

    private static Chaser? _chaser;

    [Data] private Vector2 _targetOffset;
    [Data] private List<float> _chasingSpeedList = [];
    [Data] private SceneObject? _stunStars;
    [Data] private SceneObject? _wideEyes;
    [Data] private float _hitTimer = 0.5f;
    [Data] private float _rageHitInterval = 4f;

    private Transform? _transform;
    private Transform? _targetTransform;
    private CharacterController? _player;
    private Vector2 _curOffset;
    private Vector3 _speed;
    private bool _isHiting;
    private Animator? _anim;
    private float _curRageHitInterval;
    /// <summary>
    /// Negative means not stunned; zero and above is the time left.
    /// </summary>
    private float _stunTime = -1f;
    private DelayedCallHandle _pointer;
    private DelayedCallHandle _hitDelayedCall;
    private DelayedCallHandle _wideEyesDelayedCall;
    private Action? _onReset;
    private Action? _hideStunStars;
    private Action? _endHit;
    private Action? _hideWideEyes;

    public static Chaser? Current => _chaser;

    public bool IsStunned => _stunTime >= 0f;
    public bool IsHiting => _isHiting;
    public int Hits { get; private set; }

    /// <summary>
    /// The phase picks the speed and is clamped to the list. With three speeds, phase -1 gives the
    /// first and phase 5 the third; an empty list gives 0 and the ghost stays put.
    /// </summary>
    private float _chasingSpeed =>
        _chasingSpeedList.Count == 0 ? 0f : _chasingSpeedList[Math.Min(_chasingSpeedList.Count - 1, Math.Max(0, GameController.Phase))];

    public float ChasingSpeed => _chasingSpeed;

    protected override void OnFirstFrame()
    {
        if (_chaser.IsAlive() && !ReferenceEquals(_chaser, this))
            SceneObject.Destroy(_chaser!.SceneObject);
        _chaser = this;
        // It leaves the block it was placed with: it follows the hero from block to block.
        Transform.SetParent(null, worldPositionStays: true);
        _transform = Transform;
        _anim = GetComponent<Animator>();
        _player = GameController.PlayerCharacter;
        _targetTransform = _player?.Transform;
        GameController.Reset += _onReset ??= OnRoundReset;
    }

    protected override void OnDisabled()
    {
        DelayedCalls.Stop(ref _pointer);
        DelayedCalls.Stop(ref _hitDelayedCall);
        DelayedCalls.Stop(ref _wideEyesDelayedCall);
    }

    protected override void OnDestroyed()
    {
        // A replaced ghost may be torn down after its successor has taken the field, so only the
        // current one clears it.
        if (ReferenceEquals(_chaser, this))
            _chaser = null;
        if (_onReset is not null)
            GameController.Reset -= _onReset;
    }

    protected override void OnFrame()
    {
        var dt = Runtime!.Clock.DeltaTime;
        var inGhostland = LevelController.CurrentWorldName.Value == WorldName.Ghostland;
        // The "or" belongs to the pattern, so the ghost world check covers both day parts.
        if (!inGhostland && DayNightController.DayPartName is DayPartName.Sunrise or DayPartName.Noon)
        {
            ParticlesManager.Instance.GhostBombExplosion(Transform.Position, 15);
            SceneObject.Destroy(SceneObject);
            return;
        }
        // With frames of 0.5 s a stun of 2 runs 1.5, 1, 0.5, 0, -0.5: zero still counts as
        // stunned, so the chase resumes on the sixth frame.
        if (_stunTime >= 0f)
        {
            _stunTime -= dt;
            return;
        }
        if (_isHiting)
            return;
        if (_player is null || _player.IsDead || _player.IsDashingDisabled)
            return;
        if (!inGhostland)
        {
            // Counts only in frames that get this far, so a stun or a staying hit pauses it. The
            // strike passes false, so the ghost keeps moving in the same frame.
            _curRageHitInterval += dt;
            if (_curRageHitInterval > _rageHitInterval)
            {
                Hit(false);
                _curRageHitInterval = 0f;
            }
        }
        ComputeStep(dt);
        (_transform ?? Transform).Position += _speed;
    }

    private void ComputeStep(float dt)
    {
        // Already multiplied by the frame time, so it is a step and not a rate. It is zeroed first
        // because OnFrame adds it even after an early return here.
        _speed = Vector3.Zero;
        if (_targetTransform is null || !_targetTransform.SceneObject.ActiveInHierarchy)
            return;
        var position = (_transform ?? Transform).Position;
        var target = _targetTransform.Position;
        _curOffset = new Vector2(position.X - target.X, position.Y - target.Y);
        // The offset is the ghost's position minus the hero's. With a target offset of (-2, 1), a
        // ghost at (-2.2, 1) from the hero is 0.2 away, under 0.3, so it strikes and does not
        // move.
        if (Vector2.Distance(_curOffset, _targetOffset) < HitDistance)
        {
            Hit(true);
            return;
        }
        // It never moves back: a hero that dashes on leaves it behind.
        if (_curOffset.X < _targetOffset.X)
            _speed.X = _chasingSpeed * dt;
        // Height is corrected at a third of the speed, in either direction: at speed 3 and 0.1 s
        // the step is 0.3 along and 0.1 up or down.
        if (_curOffset.Y != _targetOffset.Y)
            _speed.Y = (_curOffset.Y < _targetOffset.Y ? 1f : -1f) * _chasingSpeed * dt / 3f;
    }

    /// <summary>The strike itself is in the "Hit" animation; a staying hit pauses the chase a moment.</summary>
    public void Hit(bool stay)
    {
        _isHiting = stay;
        Hits++;
        _anim?.Play("Hit");
        if (stay)
            DelayedCalls.AfterSeconds(ref _hitDelayedCall, _hitTimer, _endHit ??= EndHit);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        // The collider may sit on a child of the lantern, so the script is looked for up the
        // parents.
        if (other.Layer != (int)Layers.Chests || other.SceneObject.GetComponentInParent<LanternScript>() is not { } lantern)
            return;
        lantern.Detonate();
        if (_wideEyes is null)
            return;
        _wideEyes.SetActive(true);
        DelayedCalls.AfterSeconds(ref _wideEyesDelayedCall, WideEyesTime, _hideWideEyes ??= HideWideEyes);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Layer != (int)Layers.TntBlast)
            return;
        // Set back to the full time on each contact and once more on leaving the blast, so the
        // stun lasts two seconds from the last touch.
        _stunTime = StunTime;
        _stunStars?.SetActive(true);
        DelayedCalls.AfterSeconds(ref _pointer, StunTime, _hideStunStars ??= HideStunStars);
    }

    protected override void OnTriggerEnd(Collider other) => OnTriggerStay(other);

    /// <summary>Nothing hurts it.</summary>
    public void ReceiveDamage(SceneObject? source, WeaponType weaponType, float amount)
    {
    }

    private void OnRoundReset() => SceneObject.Destroy(SceneObject);

    private void EndHit() => _isHiting = false;

    private void HideStunStars() => _stunStars?.SetActive(false);

    private void HideWideEyes() => _wideEyes?.SetActive(false);

    /// <summary>
    /// Only forgets the ghost; its scene object is not destroyed.
    /// </summary>
    internal static void ResetState() => _chaser = null;
}
