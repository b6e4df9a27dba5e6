/*
 * Sets the camera's size and offset each frame and runs a short positional shake. OnFrame calls
 * UpdateCameraParams, which picks the parameter set, applies it when it changes or an update is
 * forced, and then either widens the view during a round or steps the zoom outside one. ZoomIn and
 * ZoomOut only change _zoomState and the elapsed time; StepZoom does the moving. A world change or
 * a game reset forces an update.
 */
using System.Numerics;
using Korvane.Engine;

/// <summary>
/// The orthographic camera of the main scene: portrait or landscape parameters by the screen's shape,
/// the view size and offset per world, the widening during a round, the meta screens' zoom and shakes.
/// </summary>
public sealed class GameplayCamera : SceneSingleton<GameplayCamera>
{
    public enum ZoomState
    {
        ZoomedOut = 0,
        ZoomingIn = 1,
        ZoomingOut = 2,
        ZoomedIn = 3,
    }

    private const float RoundGrowthSpeed = 0.5f;
    private const float DefaultShakeDuration = 0.05f;
    private const float DefaultShakeAmount = 0.25f;

    public static event Action? OrientationChanged
    {
        add => OrientationSubscribers.Add(value);
        remove => OrientationSubscribers.Remove(value);
    }

    // Page elements join and leave as their pages show and hide (every round's reset shows the start page).
    private static readonly Subscribers OrientationSubscribers = new();

    [Data] private Camera? _camera;
    [Data] private float _portraitMaxSize = 9f;
    [Data] private float _zoomTime = 1f;
    [Data] private CameraOrientationParams _portraitParams = new();
    [Data] private CameraOrientationParams _landscapeParams = new();
    [Data] private SpriteRenderer? _skyBackground;
    private CameraOrientationParams? _currentOrientationParams;
    private Transform _cachedTransform = null!;
    private ZoomState _zoomState = ZoomState.ZoomedOut;
    private float _elapsedZoomTime;
    private bool _isShaking;

    // The running shake: where it started and until when it lasts, in unscaled seconds.
    private Vector3 _shakeOrigin;
    private double _shakeEnd;
    private float _shakeAmount;

    public float OrthographicSize
    {
        get => _camera?.OrthographicSize ?? 0f;
        set
        {
            if (_camera is null)
                return;
            // The sky is scaled by the same ratio as the view, so it keeps its size on the screen:
            // going from 6 to 9 scales it by 1.5. A current size of zero gives no ratio and is
            // skipped.
            var current = _camera.OrthographicSize;
            if (current > 0f && _skyBackground is not null)
                _skyBackground.Transform.LocalScale *= value / current;
            _camera.OrthographicSize = value;
        }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public Vector3 CameraOffset
    {
        get => _camera?.Transform.LocalPosition ?? Vector3.Zero;
        set
        {
            if (_camera is not null)
                _camera.Transform.LocalPosition = value;
        }
    }

    public bool IsPortrait => _currentOrientationParams is not null && ReferenceEquals(_currentOrientationParams, _portraitParams);

    /// <summary>
    /// True only once the zoom has finished, not while it is under way.
    /// </summary>
    public bool IsZoomed => _zoomState == ZoomState.ZoomedIn;

    public ZoomState CurrentZoomState => _zoomState;

    /// <summary>The world point at the screen's bottom-left corner.</summary>
    public static Vector3 BottomLeftCorner => Instance._camera?.ScreenToWorldPoint(Vector2.Zero) ?? Vector3.Zero;

    protected override void OnCreated()
    {
        base.OnCreated();
        _cachedTransform = Transform;
        LevelController.CurrentWorldName.Changed += OnWorldChanged;
        GameController.Reset += OnReset;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        LevelController.CurrentWorldName.Changed -= OnWorldChanged;
        GameController.Reset -= OnReset;
    }

    private void OnWorldChanged(WorldName world) => OnReset();

    private void OnReset()
    {
        // The world name outlives a runtime; a camera of another one has nothing to update.
        if (ReferenceEquals(Runtime, Runtime.Current))
            UpdateCameraParams(true);
    }

    protected override void OnFirstFrame() => UpdateCameraParams(false);

    protected override void OnFrame()
    {
        UpdateCameraParams(false);
        StepShake();
    }

    /// <summary>
    /// Each call also moves the zoom or the round's widening on by one frame's time, so a forced
    /// call from OnReset adds a step to that of OnFrame.
    /// </summary>
    public void UpdateCameraParams(bool force)
    {
        var screen = Runtime?.ScreenSize ?? new Vector2(1280, 720);
        var wanted = screen.X < screen.Y ? _portraitParams : _landscapeParams;
        var world = LevelController.CurrentWorldName.Value;
        var changed = !ReferenceEquals(wanted, _currentOrientationParams);
        if (changed || force)
        {
            // Stored before the subscribers are called, so that a handler reading IsPortrait sees
            // the new shape. The first call finds null here and therefore counts as a change.
            _currentOrientationParams = wanted;
            // A change of shape while zoomed or zooming does not apply the normal size and offset,
            // which would disturb the zoom; a forced update applies them in any state.
            if (_zoomState == ZoomState.ZoomedOut || force)
            {
                OrthographicSize = wanted.SizeIn(world, OrthographicSize);
                CameraOffset = wanted.OffsetIn(world);
            }
            if (changed)
                OrientationSubscribers.Invoke();
        }
        var dt = Runtime?.Clock.DeltaTime ?? 0f;
        if (GameController.isGameStarted)
            GrowDuringRound(wanted, world, dt);
        else
            StepZoom(wanted, world, dt);
    }

    // The view widens during a round and never shrinks until the next forced update.
    private void GrowDuringRound(CameraOrientationParams set, WorldName world, float dt)
    {
        // In Downhill the size to reach follows the hero's speed through the curve. Once it is
        // reached, or in other worlds, only portrait goes on widening, up to _portraitMaxSize:
        // from 7 to 9 takes 4 seconds at 0.5 per second. The last step may pass the limit by one
        // frame's growth.
        if (world == WorldName.Downhill && GameController.PlayerCharacter is { } hero
            && OrthographicSize < set.DownhillSizeCurve.Evaluate(hero.Rigidbody?.Velocity.X ?? 0f))
        {
            OrthographicSize += RoundGrowthSpeed * dt;
            return;
        }
        if (ReferenceEquals(set, _portraitParams) && OrthographicSize < _portraitMaxSize)
            OrthographicSize += RoundGrowthSpeed * dt;
    }

    private void StepZoom(CameraOrientationParams set, WorldName world, float dt)
    {
        switch (_zoomState)
        {
            // At rest the offset is still written on each step, so a CameraOffset set from
            // elsewhere does not last outside a round.
            case ZoomState.ZoomedOut:
                CameraOffset = set.OffsetIn(world);
                return;
            case ZoomState.ZoomedIn:
                CameraOffset = set.ZoomOffset;
                return;
        }
        _elapsedZoomTime += dt;
        var zoomingIn = _zoomState == ZoomState.ZoomingIn;
        // The end points are looked up anew on each step, so a change of world or shape in
        // mid-zoom takes effect at once.
        var (fromSize, toSize) = zoomingIn ? (set.SizeIn(world, OrthographicSize), set.ZoomSize) : (set.ZoomSize, set.SizeIn(world, OrthographicSize));
        var (fromOffset, toOffset) = zoomingIn ? (set.OffsetIn(world), set.ZoomOffset) : (set.ZoomOffset, set.OffsetIn(world));
        var t = _zoomTime > 0f ? _elapsedZoomTime / _zoomTime : 1f;
        if (t < 1f)
        {
            t = Math.Clamp(t, 0f, 1f);
            OrthographicSize = fromSize + (toSize - fromSize) * t;
            CameraOffset = Vector3.Lerp(fromOffset, toOffset, t);
            return;
        }
        OrthographicSize = toSize;
        CameraOffset = toOffset;
        _zoomState = zoomingIn ? ZoomState.ZoomedIn : ZoomState.ZoomedOut;
    }

    public static void ZoomIn() => Instance.StartZoom(true);

    public static void ZoomOut() => Instance.StartZoom(false);

    /// <summary>
    /// A zoom may start from rest or reverse one under way; other calls, such as zooming in when
    /// already zoomed in, are logged and change nothing.
    /// </summary>
    private void StartZoom(bool zoomIn)
    {
        var (rest, reverse, moving) = zoomIn
            ? (ZoomState.ZoomedOut, ZoomState.ZoomingOut, ZoomState.ZoomingIn)
            : (ZoomState.ZoomedIn, ZoomState.ZoomingIn, ZoomState.ZoomingOut);
        if (_zoomState == rest)
        {
            _elapsedZoomTime = 0f;
        }
        else if (_zoomState == reverse)
        {
            // Mirrors the progress so the view does not jump: 0.3 into a 1-second zoom in, the
            // zoom out starts at 0.7, where size and offset are the same.
            _elapsedZoomTime = _zoomTime - _elapsedZoomTime;
        }
        else
        {
            Log.Error((zoomIn ? "Failed to start zooming in while in state: " : "Failed to start zooming out while in state: ") + _zoomState);
            return;
        }
        _zoomState = moving;
    }

    public static void Shake() => Shake(DefaultShakeDuration, DefaultShakeAmount);

    /// <summary>Shakes the view for real seconds (slow motion does not stretch it); a running shake wins.</summary>
    public static void Shake(float duration, float amount) => Instance.StartShake(duration, amount);

    private void StartShake(float duration, float amount)
    {
        // Refusing a second shake also keeps _shakeOrigin a rest position, not a shaken one.
        if (_isShaking || Runtime is null)
            return;
        _isShaking = true;
        _shakeEnd = Runtime.Clock.UnscaledTime + duration;
        _shakeOrigin = _cachedTransform.LocalPosition;
        _shakeAmount = amount;
        StepShake();
    }

    private void StepShake()
    {
        if (!_isShaking)
            return;
        if (Runtime!.Clock.UnscaledTime >= _shakeEnd)
        {
            _isShaking = false;
            _cachedTransform.LocalPosition = _shakeOrigin;
            return;
        }
        // Measured from the origin, not from the last position, so the jitter does not add up. It
        // also overwrites a LocalPosition set during the shake.
        _cachedTransform.LocalPosition = _shakeOrigin + InsideUnitSphere() * _shakeAmount;
    }

    /// <summary>
    /// Draws points in a cube until one falls in the sphere, so that the cube's corners do not
    /// favour some directions: (0.5, 0.5, 0.5) has squared length 0.75 and is kept, (0.9, 0.9, 0)
    /// has 1.62 and is drawn again.
    /// </summary>
    private static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
                return p;
        }
    }

    internal static void ResetState() => OrientationSubscribers.Clear();
}
