/*
 * Moves a walking follower through a cycle of contacts and delayed calls. An upward contact with
 * ground or balloon while the state is JumpFinished lands it, a delayed call then makes it jump,
 * and leaving the surface returns the state to JumpFinished. Meanwhile OnFrame turns the gap to
 * the hero into a speed and writes it to the body, unless Landed holds that back or a dash takes
 * over. The next landing and the next jump share one delayed-call handle, so stopping it breaks
 * the cycle until another contact lands the follower.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Units.Followers;

/// <summary>
/// The ground movement of walking followers: they hop all the time, run after the hero in the air,
/// dash when they lag far behind, climb walls they run into and are bumped back by monsters. The
/// selected kind hops high and fast; the others hop low and slowly at home.
/// </summary>
public class DashingFollowerBehaviour : Behaviour
{
    public const float MaxSpeed = 10f;
    public const float Acceleration = 5f;
    public const float PushTimeIdle = 0.4f;
    public const float PushTime = 0.15f;
    public const float BalloonJumpFactor = 1.6f;
    public const float BumpLandDelay = 0.3f;
    public static readonly Vector2 JumpForceIdle = new(0f, 200f);
    public static readonly Vector2 JumpForce = new(0f, 500f);
    public static readonly Vector2 BumpForce = new(-300f, 0f);

    /// <summary>
    /// Scratch list shared by all instances; its contents mean something only during one
    /// OnContactBegin call.
    /// </summary>
    private static readonly List<ContactPoint> Contacts = [];

    [Data] private AudioSource? _audioSource;
    [Data] private TeleportingFollower? _teleportingFollower;
    [Data] private AudioClip? _dashSound;
    [Data] private float _speedDeceleration = 1f;
    [Data] private float _requiredDashDistance = 4f;
    [Data] private float _followDistance = 1.5f;

    private Body? _rigidbody;
    private Animator? _animator;
    private float _pushTime = PushTimeIdle;
    private Vector2 _jumpForce = JumpForceIdle;
    /// <summary>
    /// Survives landings, so the next hop continues at the speed already gained. While climbing it
    /// is used as the upward speed.
    /// </summary>
    private float _horizontalSpeed;
    private DelayedCallHandle _jumpDelayedCall;
    private JumpState _jumpState = JumpState.JumpFinished;
    private DashAction? _dashAction;
    private bool _isOverBalloon;
    private Action? _jumpAfterLanding;
    private Action? _land;
    private readonly Action<TeleportingFollower> _onTeleported;
    private readonly Action<FollowerType?> _onSelectionChanged;

    /// <summary>
    /// JumpFinished means ready to land, not standing. It is the starting state, so the first
    /// ground contact begins the hopping cycle.
    /// </summary>
    public enum JumpState
    {
        Landed = 0,
        JumpStarted = 1,
        JumpFinished = 2,
    }

    public event Action? Bumped;
    public event Action? Jumping;

    /// <summary>
    /// Keeps the gained speed instead of braking once the follower has caught up. OnFrame still
    /// needs a living owner to move it.
    /// </summary>
    public bool RushesForwardWithoutPlayer { get; set; }

    /// <summary>Hops as the selected follower does whatever is selected.</summary>
    public bool IsAlwaysJumping { get; set; }

    public JumpState State => _jumpState;
    public float HorizontalSpeed => _horizontalSpeed;
    public DashAction? Dash => _dashAction;
    public Vector2 NextJumpForce => _jumpForce;
    public float NextPushTime => _pushTime;

    // Made with the copy: a follower first comes into play at a round's reset.
    public DashingFollowerBehaviour()
    {
        _onTeleported = OnTeleported;
        _onSelectionChanged = ApplySelection;
    }

    protected override void OnCreated()
    {
        _rigidbody = GetComponent<Body>();
        _animator = GetComponent<Animator>();
        _dashAction = new DashAction(_animator, _rigidbody, _audioSource, _dashSound);
        ApplySelection(GameData.Followers.SelectedFollowerType.Value);
        if (_teleportingFollower is not null)
            _teleportingFollower.Teleported += _onTeleported;
        GameData.Followers.SelectedFollowerType.Changed += _onSelectionChanged;
    }

    protected override void OnRenewed()
    {
        if (_teleportingFollower is not null)
        {
            // Removing before adding leaves one subscription, whether or not the handler was still
            // attached.
            _teleportingFollower.Teleported -= _onTeleported;
            _teleportingFollower.Teleported += _onTeleported;
        }
        GameData.Followers.SelectedFollowerType.Changed -= _onSelectionChanged;
        GameData.Followers.SelectedFollowerType.Changed += _onSelectionChanged;
    }

    protected override void OnDestroyed()
    {
        DelayedCalls.Stop(ref _jumpDelayedCall);
        if (_teleportingFollower is not null)
            _teleportingFollower.Teleported -= _onTeleported;
        GameData.Followers.SelectedFollowerType.Changed -= _onSelectionChanged;
    }

    protected override void OnDisabled() => DelayedCalls.Stop(ref _jumpDelayedCall);

    /// <summary>Back to a new one's state, for a follower kept over a round reset.</summary>
    public void ResetForRound()
    {
        DelayedCalls.Stop(ref _jumpDelayedCall);
        _horizontalSpeed = 0f;
        _jumpState = JumpState.JumpFinished;
        _isOverBalloon = false;
        _dashAction?.Reset();
        ApplySelection(GameData.Followers.SelectedFollowerType.Value);
    }

    /// <summary>The mortal viking asks for this after it is made, so the selection is read again.</summary>
    public void Refresh() => ApplySelection(GameData.Followers.SelectedFollowerType.Value);

    protected override void OnContactBegin(Collision collision)
    {
        Contacts.Clear();
        collision.GetContacts(Contacts);
        var layer = collision.SceneObject.Layer;
        var bumped = false;
        foreach (var contact in Contacts)
        {
            if (contact.Normal.Y > 0f)
            {
                // Set before Land and read when the delayed jump fires, so the boost depends on
                // the surface last stood on.
                _isOverBalloon = layer == (int)global::Layer.Balloons;
                if ((layer == (int)global::Layer.Ground || layer == (int)global::Layer.Balloons) && _jumpState == JumpState.JumpFinished)
                    Land();
            }
            if (layer == (int)global::Layer.Ground && contact.Normal.X < 0f && _dashAction is not null)
                _dashAction.IsClimbing = true;
            // One collision can bring several contact points; the flag keeps the push and the
            // Bumped event to one per collision.
            if (layer == (int)global::Layer.Monster && contact.Normal.X < 0f && !bumped)
            {
                bumped = true;
                Bump();
            }
        }
        Contacts.Clear();
    }

    protected override void OnContactEnd(Collision collision)
    {
        var layer = collision.SceneObject.Layer;
        if (layer != (int)global::Layer.Balloons && layer != (int)global::Layer.Ground)
            return;
        // Landed is left alone here, so a follower knocked off the ground by a bump keeps its push
        // until the delayed Land runs.
        if (_jumpState == JumpState.JumpStarted)
            _jumpState = JumpState.JumpFinished;
        if (_dashAction is not null)
            _dashAction.IsClimbing = false;
        _isOverBalloon = false;
    }

    protected override void OnFrame()
    {
        var follower = _teleportingFollower;
        if (follower is null || !ObjectExtensions.IsAlive(follower.Owner) || !follower.IsAlive || _rigidbody is null || _dashAction is null)
            return;
        var dt = Runtime!.Clock.DeltaTime;
        // Negative once the follower trails by more than the follow distance. At X 10 with the
        // hero at 14 and a distance of 1.5, d is -2.5: it speeds up, but a dash needs d below -4,
        // a lag of more than 5.5.
        var d = _followDistance + (follower.CachedTransform.Position.X - follower.Owner!.Transform.Position.X);
        if (d < 0f)
        {
            if (!_dashAction.IsActive && d < -_requiredDashDistance)
            {
                _dashAction.Execute();
                // Lets the next upward contact land the follower, even if the dash began while it
                // was waiting in Landed.
                _jumpState = JumpState.JumpFinished;
            }
            // The limit is tested before adding, so the speed can end up to one frame's gain above
            // it: 9.95 with a 0.02 second frame becomes 10.05.
            if (_horizontalSpeed < MaxSpeed)
                _horizontalSpeed += dt * Acceleration;
        }
        else if (_horizontalSpeed > 0f && !RushesForwardWithoutPlayer)
        {
            // With the default deceleration of 1 this sheds 5 units per second, so full speed
            // takes about two seconds to fade.
            _horizontalSpeed = MathF.Max(0f, _horizontalSpeed - _speedDeceleration * 5f * dt);
        }

        // A dash outranks climbing, and climbing outranks running. In Landed the velocity is not
        // written, which keeps the stop or the bump push intact.
        if (_dashAction.IsActive)
            _dashAction.Update(dt);
        else if (_dashAction.IsClimbing)
            _rigidbody.Velocity = new Vector2(_rigidbody.Velocity.X, _horizontalSpeed);
        else if (_jumpState != JumpState.Landed)
            _rigidbody.Velocity = new Vector2(_horizontalSpeed, _rigidbody.Velocity.Y);
    }

    /// <summary>
    /// A changed IsAlwaysJumping takes effect when this next runs. The push time is read at the
    /// next landing and the force at the next jump, so a wait already begun keeps its length. With
    /// nothing selected the idle values apply, unless IsAlwaysJumping is set.
    /// </summary>
    private void ApplySelection(FollowerType? selected)
    {
        var type = IsAlwaysJumping && _teleportingFollower is not null ? _teleportingFollower.FollowerType : selected;
        var isSelected = _teleportingFollower is not null && type == _teleportingFollower.FollowerType;
        _pushTime = isSelected ? PushTime : PushTimeIdle;
        _jumpForce = isSelected ? JumpForce : JumpForceIdle;
    }

    private void Land()
    {
        _jumpState = JumpState.Landed;
        _rigidbody?.Velocity = Vector2.Zero;
        _animator?.Play("Pushing");
        DelayedCalls.AfterSeconds(ref _jumpDelayedCall, _pushTime, _jumpAfterLanding ??= JumpAfterLanding);
    }

    private void JumpAfterLanding()
    {
        // A jump that comes due during a dash is dropped, not postponed; a later landing schedules
        // a new one.
        if (_dashAction is { IsActive: true } || _teleportingFollower is null || !_teleportingFollower.IsAlive || !this.IsAlive())
            return;
        Jump(_isOverBalloon);
    }

    private void Jump(bool isBalloonJump)
    {
        _animator?.Play("Idle");
        // The force has no horizontal part; OnFrame supplies the forward motion once the state
        // leaves Landed. From a balloon the selected kind gets 500 * 1.6 = 800.
        _rigidbody?.AddForce(isBalloonJump ? _jumpForce * BalloonJumpFactor : _jumpForce);
        _jumpState = JumpState.JumpStarted;
        Jumping?.Invoke();
    }

    private void Bump()
    {
        // Landed stops OnFrame from overwriting the push with the running speed. Land follows
        // after 0.3 seconds and adds its own wait, so the selected kind jumps again after about
        // 0.45 seconds.
        _jumpState = JumpState.Landed;
        _rigidbody?.AddForce(BumpForce);
        DelayedCalls.AfterSeconds(ref _jumpDelayedCall, BumpLandDelay, _land ??= Land);
        Bumped?.Invoke();
    }

    private void OnTeleported(TeleportingFollower follower) => _rigidbody?.Velocity = Vector2.Zero;
}
