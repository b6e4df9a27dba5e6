/*
 * Steps the rig's position once per frame, with OnFrame choosing the branch. While _isGameOver is
 * set, StepDeath runs; otherwise the follow for sledding or for normal play runs, and normal play
 * also steps the tower flights. The two intro pans come last in both cases and wait for IntroTimer
 * or _introGoBack. Public calls such as ZoomToHero mainly set state that later frames act on, and
 * static events report arrival. The steps share CurSpeed, _curPos, _vertSpeed and _speed, so their
 * order in OnFrame matters.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Engine;
using Korvane.Level;

/// <summary>
/// Moves the camera rig: a soft frame-based follow of the hero (tight while sledding), a drift or a
/// short fall-follow after a death, the pans to an intro block and back, and the flights to the home
/// tower and back. Its horizontal speed drives the parallax of the scenery.
/// </summary>
public class CameraMover : Behaviour
{
    private const float FallFollowLength = 1f;
    private const float IntroPanTime = 5f;
    private const float PanGain = 2.5f;
    private const float IntroArriveGap = 2f;
    private const float BackArriveGap = 4f;
    /// <summary>
    /// Applied once per frame, not per second: ten frames leave about 54% of the speed, whatever
    /// time they took.
    /// </summary>
    private const float SledDriftDamping = 0.94f;
    private const float OrientationDelay = 1f;

    public static event Action? ZoomedIn;
    public static event Action? ZoomedOut;
    public static event Action? CameraSetToIsland;
    public static event Action? CameraSetBack;

    public Transform CachedTransform { get; private set; } = null!;
    public Vector3 StartPosition;
    public float CurSpeed;
    private Vector3 _curPos;
    private float _vertSpeed;
    private bool _isGameOver;
    public float IntroTimer;
    private bool _introGoBack;
    private bool _zooming;
    private bool _zoomingOut;
    private float _zoomTimer;
    private Vector3 _normal;
    private float _speed;
    private float _zoomAccelearation;
    private float _zoomOutTimer;
    private bool _isFalling;
    private float _fallFollowTimer;
    [Data] private Curve _fallFollofSpeed = Curve.Constant(1f);
    [Data] private Vector2 _slidingOffsetLandscape = new(6f, 1f);
    [Data] private Vector2 _slidingOffsetPortrait = new(3f, 1f);
    private Vector2 _slidingOffset;
    [Data] private Curve _gameAsymptoticFactorX = Curve.Constant(0.1f);
    [Data] private float _gameAsymptoticFactorY = 0.05f;
    [Data] private Vector3 _minLeftBottomCornerOffset = new(2f, 2f, 0f);
    [Data] private Vector3 _gameOffset = new(5f, 1.5f, 0f);
    [Data] private Vector2 _metaAsymptoticFactors = new(0.08f, 0.08f);
    [Data] private Vector3 _metaOffset = new(2f, 1f, 0f);
    [Data] private float _verticalDelta = 0.5f;
    private Vector3 _currentOffset;
    /// <summary>
    /// The last sledding velocity, kept so that StepDeath can let the rig coast on after a death on
    /// the sled.
    /// </summary>
    private Vector3 _followSpeed;

    private DelayedCallHandle _orientationCall;

    /// <summary>Following is suspended (the hero is dead, or an intro is shown); the level writes it.</summary>
    public bool IsGameOver
    {
        get => _isGameOver;
        set => _isGameOver = value;
    }

    public bool IsFalling => _isFalling;

    protected override void OnCreated()
    {
        CachedTransform = Transform;
        _currentOffset = _metaOffset;
        GameController.RoundStarted += OnRoundStarted;
        GameController.Reset += OnReset;
        CharacterController.Died += OnHeroDied;
        CharacterController.Revived += OnHeroRevived;
        GameplayCamera.OrientationChanged += OnOrientationChanged;
        DelayedCalls.AfterSeconds(ref _orientationCall, OrientationDelay, OnOrientationChanged);
    }

    protected override void OnDestroyed()
    {
        // Static events would keep a destroyed rig subscribed, so each subscription made in
        // OnCreated is undone here, along with the delayed call that may still be pending.
        GameController.RoundStarted -= OnRoundStarted;
        GameController.Reset -= OnReset;
        CharacterController.Died -= OnHeroDied;
        CharacterController.Revived -= OnHeroRevived;
        GameplayCamera.OrientationChanged -= OnOrientationChanged;
        DelayedCalls.Stop(ref _orientationCall);
    }

    protected override void OnFirstFrame() => StartPosition = CachedTransform.Position;

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        var dt = Runtime!.Clock.DeltaTime;
        var hero = GameController.PlayerCharacter;
        // IsAlive and IsDead are separate tests: StepDeath needs a hero that passes this one and
        // is dead. If it fails, the steps below get null.
        if (!hero.IsAlive())
            hero = null;
        if (_isGameOver)
        {
            StepDeath(hero, dt);
        }
        else
        {
            // Taken before the follow moves the rig: the flight steps place the rig from _curPos,
            // which discards that frame's follow step. Taken later, it would add the follow's pull
            // to the flight.
            _curPos = CachedTransform.Position;
            if (hero is not null && hero.Sliding)
            {
                SlidingFollow(hero, dt);
            }
            else
            {
                StandardFollow(hero, dt);
                StepFlightToTower(dt);
                StepFlightBack(dt);
            }
        }
        StepIntroPan(dt);
        StepPanBack(hero, dt);
    }

    private void StandardFollow(CharacterController? hero, float dt)
    {
        if (hero is null)
            return;
        var target = hero.Transform.Position + _currentOffset;
        var position = CachedTransform.Position;
        var dx = target.X - position.X;
        var dy = target.Y - position.Y;
        // Dead zone: height differences within _verticalDelta are ignored and the rest keeps its
        // sign. With 0.5, a dy of 0.8 gives 0.3, -0.8 gives -0.3 and 0.4 gives 0.
        var vy = MathF.CopySign(MathF.Max(MathF.Abs(dy) - _verticalDelta, 0f), dy);
        if (!GameController.isGameStarted)
        {
            position.X += dx * _metaAsymptoticFactors.X;
            position.Y += vy * _metaAsymptoticFactors.Y;
        }
        else
        {
            // The factor is a share of the gap per frame, not per second. With dx 4 and k 0.1 the
            // rig moves 0.4; over a dt of 0.02 CurSpeed becomes 20.
            var k = _gameAsymptoticFactorX.Evaluate(dx);
            position.X += dx * k;
            position.Y += vy * _gameAsymptoticFactorY;
            if (dt > 0f)
                CurSpeed = dx * k / dt;
        }
        CachedTransform.Position = position;
    }

    /// <summary>
    /// Moves the rig by velocity: the hero's own speed plus a correction that depends on where the
    /// rig is relative to the target. Unlike in StandardFollow, the step scales with dt.
    /// </summary>
    private void SlidingFollow(CharacterController hero, float dt)
    {
        _slidingOffset = GameplayCamera.Instance.IsPortrait ? _slidingOffsetPortrait : _slidingOffsetLandscape;
        var heroPosition = hero.Transform.Position;
        var rig = CachedTransform.Position;
        var tx = heroPosition.X + _slidingOffset.X;
        var ty = heroPosition.Y + _slidingOffset.Y;
        var velocity = hero.Rigidbody?.Velocity ?? Vector2.Zero;
        // Behind the target the rig gains the gap as extra speed: tx 10, rig 8 and velocity 12
        // give 14. More than 2 past it the rig is slowed; in between it matches the hero. During a
        // dash with the rig not that far ahead, no branch runs and CurSpeed keeps its old value,
        // so a faster hero pulls away.
        if (rig.X < tx && !hero.IsDashing)
            CurSpeed = velocity.X + (tx - rig.X);
        else if (rig.X > tx + 2f)
            CurSpeed = velocity.X - (_slidingOffset.X + (rig.X - heroPosition.X) + 2f);
        else if (!hero.IsDashing)
            CurSpeed = velocity.X;
        float v;
        // Above the target the gap is taken off the speed. Up to 2 below it the rig just matches
        // the hero, and only lower than that is it pushed up.
        if (rig.Y > ty)
        {
            v = velocity.Y - MathF.Abs(ty - rig.Y);
        }
        else
        {
            v = velocity.Y;
            if (rig.Y < ty - 2f)
                v = velocity.Y + MathF.Abs(_slidingOffset.Y + (rig.Y - heroPosition.Y) - 2f);
        }
        // StepIntroPan and StepPanBack also use this as their vertical speed, which is why
        // ShowIntroBlock zeroes it.
        _vertSpeed = v;
        _followSpeed = new Vector3(CurSpeed, v, 0f);
        CachedTransform.Position = rig + _followSpeed * dt;
    }

    private void StepDeath(CharacterController? hero, float dt)
    {
        if (hero is not null && hero.Sliding && hero.IsDead)
        {
            _followSpeed *= SledDriftDamping;
            CachedTransform.Position += _followSpeed * dt;
            return;
        }
        if (!_isFalling || hero is null || !hero.IsDead || hero.Sliding || LevelController.CurrentWorldName.Value == WorldName.Volcano)
            return;
        _fallFollowTimer += dt;
        var velocity = hero.Rigidbody?.Velocity ?? Vector2.Zero;
        // Vertically the rig moves at 1.3 times the hero's speed, scaled by a curve over the time
        // since the fall began; sideways it matches the hero.
        CachedTransform.Position += new Vector3(velocity.X * dt, velocity.Y * 1.3f * _fallFollofSpeed.Evaluate(_fallFollowTimer) * dt, 0f);
        if (_fallFollowTimer >= FallFollowLength)
        {
            _fallFollowTimer = 0f;
            _isFalling = false;
        }
    }

    /// <summary>
    /// Speeds up evenly from rest: _zoomAccelearation is twice the distance, so one second covers
    /// about the whole of it. For 6 units it is 12, and the rig ends near speed 12. The flight
    /// stops on time, not on position, so the frame length shifts the end point slightly.
    /// </summary>
    private void StepFlightToTower(float dt)
    {
        if (!_zooming)
            return;
        _zoomTimer += dt;
        _speed += _zoomAccelearation * dt;
        CachedTransform.Position = _curPos + _normal * dt * _speed;
        if (_zoomTimer < 1f)
            return;
        _zooming = false;
        _zoomTimer = 0f;
        _speed = 0f;
        ZoomedIn?.Invoke();
    }

    private void StepFlightBack(float dt)
    {
        if (!_zoomingOut)
            return;
        _zoomOutTimer += dt;
        _speed += _zoomAccelearation * dt;
        CachedTransform.Position = _curPos - _normal * dt * _speed;
        if (_zoomOutTimer < 1f)
            return;
        _zoomingOut = false;
        _zoomOutTimer = 0f;
        _speed = 0f;
        _zoomTimer = 0f;
        ZoomedOut?.Invoke();
    }

    private void StepIntroPan(float dt)
    {
        if (IntroTimer <= 0f)
            return;
        var block = LevelController.Instance.IntroBlock;
        if (!block.IsAlive())
        {
            IntroTimer = 0f;
            return;
        }
        _curPos = CachedTransform.Position;
        var gx = block!.Transform.Position.X + block.SpotPointOffset.X;
        // Speed is proportional to the remaining gap, so the pan slows as it nears: a gap of 20
        // gives 50 per second, a gap of 4 gives 10.
        CurSpeed = (gx - _curPos.X) * PanGain;
        IntroTimer -= dt;
        CachedTransform.Position = _curPos + new Vector3(CurSpeed, _vertSpeed, 0f) * dt;
        // The gap is signed, so a rig already to the right of the goal counts as arrived. Only
        // arrival raises the event; if IntroTimer runs out first, the next frame simply stops
        // panning.
        if (gx - CachedTransform.Position.X >= IntroArriveGap)
            return;
        CameraSetToIsland?.Invoke();
        LevelController.Instance.IntroBlockNumber = 0;
        CurSpeed = 0f;
        IntroTimer = 0f;
    }

    private void StepPanBack(CharacterController? hero, float dt)
    {
        if (!_introGoBack || hero is null)
            return;
        _curPos = CachedTransform.Position;
        CurSpeed = (hero.Transform.Position.X - _curPos.X) * PanGain;
        CachedTransform.Position = _curPos + new Vector3(CurSpeed, _vertSpeed, 0f) * dt;
        // Signed the other way, since the rig returns from the right: it arrives once it is less
        // than 4 ahead of the hero.
        if (CachedTransform.Position.X - hero.Transform.Position.X >= BackArriveGap)
            return;
        CameraSetBack?.Invoke();
        LevelController.Instance.EndIntro();
        _isGameOver = false;
        _introGoBack = false;
        CurSpeed = 0f;
    }

    /// <summary>Flies the view to the home tower's camera target in one second.</summary>
    public void ZoomToHero()
    {
        _curPos = CachedTransform.Position;
        // Without a tower the target is the current position, so the length is zero and the early
        // exit below raises ZoomedIn within this call.
        var target = GameController.Instance.Tower?.CameraTargetPosition ?? _curPos;
        var d = new Vector2(target.X - _curPos.X, target.Y - _curPos.Y);
        var length = d.Length();
        _zoomAccelearation = 2f * length;
        if (length <= 0f)
        {
            // Already standing at the target: there is no way to fly (and no direction to divide out).
            _normal = Vector3.Zero;
            _zooming = false;
            _zoomTimer = 0f;
            _speed = 0f;
            ZoomedIn?.Invoke();
            return;
        }
        _zooming = true;
        _normal = new Vector3(d / length, 0f);
    }

    /// <summary>Flies back along the same line, for as long as the way out had taken.</summary>
    public void ZoomOutHero()
    {
        _zoomingOut = true;
        // Turning back early: after 0.3 seconds out, the timer starts at 0.7 and leaves 0.3. From
        // rest with the same acceleration, that covers the distance flown so far.
        if (_zooming)
        {
            _zooming = false;
            _zoomOutTimer = 1f - _zoomTimer;
            _zoomTimer = 0f;
        }
        _speed = 0f;
    }

    public void ReturnToBegin() => _introGoBack = true;

    /// <summary>The view follows the falling dead hero for a second (not in Volcano).</summary>
    public void FalligDef()
    {
        _isFalling = true;
        _fallFollowTimer = 0f;
    }

    public void ShowIntroBlock()
    {
        _vertSpeed = 0f;
        // Suspends the follow, which would otherwise pull against the pan.
        _isGameOver = true;
        IntroTimer = IntroPanTime;
        if (LevelController.Instance.IntroBlock is { } block && block.IsAlive())
        {
            var position = CachedTransform.Position;
            CachedTransform.Position = position with { Y = block.Transform.Position.Y + block.SpotPointOffset.Y };
        }
    }

    public void WorldTeleport()
    {
        if (LevelController.Instance.CurrentBlock is not WorldEntranceLevelBlock entrance)
        {
            Log.Error("Failed to set correct camera Y: world entrance level block not found!");
            return;
        }
        var position = CachedTransform.Position;
        CachedTransform.Position = position with { Y = entrance.Transform.Position.Y + entrance.CameraVerticalOffset };
    }

    private void OnRoundStarted()
    {
        var corner = GameplayCamera.BottomLeftCorner + _minLeftBottomCornerOffset;
        var position = CachedTransform.Position;
        // Caps the offset so that, with the rig on target, the hero stays the minimum distance
        // inside the left and bottom edges. Rig at 10, left edge at 5, margin 2: the cap is 10 - 7
        // = 3, which wins over 5 and puts the hero at 7.
        _currentOffset = new Vector3(
            MathF.Min(_gameOffset.X, position.X - corner.X),
            MathF.Min(_gameOffset.Y, position.Y - corner.Y),
            _gameOffset.Z);
    }

    private void OnReset()
    {
        _isGameOver = false;
        IntroTimer = 0f;
        _introGoBack = false;
        _currentOffset = _metaOffset;
        CurSpeed = 0f;
        if (GameData.Tutorial.IsInitialTutorialComplete)
            CachedTransform.Position = StartPosition;
    }

    private void OnHeroDied(CharacterController hero)
    {
        // If following is already suspended, CurSpeed may belong to a running intro pan and is
        // left alone.
        if (_isGameOver)
            return;
        _isGameOver = true;
        CurSpeed = 0f;
    }

    private void OnHeroRevived(CharacterController hero) => _isGameOver = false;

    private void OnOrientationChanged()
    {
        var position = CachedTransform.Position;
        if (GameplayCamera.Instance.IsZoomed)
        {
            var target = GameController.Instance.Tower?.CameraTargetPosition ?? position;
            CachedTransform.Position = new Vector3(target.X, target.Y, 2f);
        }
        else if (GameController.PlayerCharacter is { } hero && hero.IsAlive())
        {
            CachedTransform.Position = new Vector3(hero.Transform.Position.X + 2f, position.Y, 2f);
        }
    }

    internal static void ResetState()
    {
        ZoomedIn = null;
        ZoomedOut = null;
        CameraSetToIsland = null;
        CameraSetBack = null;
    }
}
