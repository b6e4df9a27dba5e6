using System.Numerics;
using Korvane.Engine;

/// <summary>
/// The hero. For now its identity data and a stand-in run: while the round clock runs it moves
/// forward at a steady speed, and it dies, revives and dashes on request, raising the static events
/// the round follows. Bouncing, contacts and combat come with the hero itself.
/// </summary>
public class CharacterController : Behaviour
{
    public const float ReviveDelay = 2.2f;

    [Data] private string _id = "";
    [Data] private int _serializationIndex;
    [Data] private int _initialLevel = 1;
    [Data] private Sprite? _previewSprite;
    [Data] private float _runSpeed = 6f;
    [Data] private float _gravity = 25f;
    [Data] private float _radius = 0.45f;
    [Data] private float[] _bounceSpeeds = [10f, 12f, 8f, 14f, 6.5f];

    // Below this height a hero is lost even where no death zone was drawn.
    [Data] private float _fallLimit = -14f;

    private float _verticalSpeed;
    private static readonly int GroundMask = 1 << 8;
    private static readonly int DeathMask = 1 << 15;

    private bool _wasRevivedThisRound;
    private DelayedCallHandle _reviveCall;

    public static event Action<CharacterController>? Died;
    public static event Action<CharacterController>? Revived;
    public static event Action<CharacterController>? Dashed;

    /// <summary>The character id the player data keys its level, ownership and selection by.</summary>
    public string Id => _id;

    /// <summary>The character's index in the progress snapshot and in the icon lookup of the settings.</summary>
    public int SerializationIndex => _serializationIndex;

    public int InitialLevel => _initialLevel;

    /// <summary>The cached preview, or the sprite of the hero's own renderer the first time.</summary>
    public Sprite? PreviewSprite => _previewSprite ??= GetComponent<SpriteRenderer>()?.Sprite;

    /// <summary>Where distance is counted from; set on the first frame and moved by the end of the tutorial.</summary>
    public float StartX { get; set; }

    public float Dist
    {
        get => Transform.Position.X - StartX;
        set => StartX = Transform.Position.X - value;
    }

    public bool IsDead { get; set; }

    public bool IsDashingDisabled { get; set; }

    /// <summary>Side worlds revive without limit; Summerland once a round, once revives are unlocked.</summary>
    public bool IsRevivable =>
        LevelController.IsWorldWithInfiniteRevives
        || (!_wasRevivedThisRound && GameSettings.GameSessionsAmount >= GameSettings.ReviveUnlockRound
            && GameController.Phase > 1 && GameData.Tutorial.IsInitialTutorialComplete);

    public void Dash()
    {
        if (!IsDashingDisabled && !IsDead)
            Dashed?.Invoke(this);
    }

    public void DecreaseDashSeries()
    {
    }

    /// <summary>Stand-in for a deadly contact.</summary>
    public void Kill()
    {
        if (IsDead)
            return;
        IsDead = true;
        Died?.Invoke(this);
    }

    /// <summary>Puts the hero on the current block's revive point and lets it run again after the revive delay.</summary>
    public void Revive()
    {
        _wasRevivedThisRound = true;
        var level = LevelController.Instance;
        if (level.CurrentBlock?.RevivePoint is { } point)
            Transform.Position = point.Transform.Position with { Z = Transform.Position.Z };
        DelayedCalls.AfterSeconds(ref _reviveCall, ReviveDelay, ReviveInPlace);
    }

    /// <summary>Alive again where it stands.</summary>
    public void ReviveInPlace()
    {
        IsDead = false;
        _verticalSpeed = 0;
        Revived?.Invoke(this);
    }

    internal static void ResetState()
    {
        Died = null;
        Revived = null;
        Dashed = null;
    }

    protected override void OnFirstFrame() => StartX = Transform.Position.X;

    /// <summary>
    /// The stand-in run: forward at a steady speed, falling under gravity and bouncing off the ground;
    /// on each bounce it picks the first of its bounce speeds whose arc lands on ground.
    /// </summary>
    protected override void OnFrame()
    {
        if (!GameController.isGameStarted || IsDead)
            return;
        var dt = Runtime!.Clock.DeltaTime;
        var from = Transform.Position;
        _verticalSpeed -= _gravity * dt;
        var to = from + new Vector3(_runSpeed * dt, _verticalSpeed * dt, 0);
        if (_verticalSpeed < 0 && GroundBelow(new Vector2(to.X, from.Y), from.Y - to.Y) is { } ground)
        {
            to.Y = ground;
            _verticalSpeed = ChooseBounce(new Vector2(to.X, ground));
        }
        Transform.Position = to;
        if (to.Y < _fallLimit || Physics2D.OverlapPoint(new Vector2(to.X, to.Y), DeathMask) is not null)
            Kill();
    }

    // The hero's height when standing on ground met within the drop, if any.
    private float? GroundBelow(Vector2 feetTop, float drop)
    {
        var hit = Physics2D.Raycast(feetTop, -Vector2.UnitY, _radius + drop, GroundMask);
        return hit && hit.Normal.Y > 0.5f ? hit.Point.Y + _radius : null;
    }

    private float ChooseBounce(Vector2 start)
    {
        foreach (var speed in _bounceSpeeds)
            if (ArcLands(start, speed))
                return speed;
        return _bounceSpeeds.Length > 0 ? _bounceSpeeds[0] : 0f;
    }

    private bool ArcLands(Vector2 start, float speed)
    {
        const float step = 1f / 30f;
        var position = start;
        var vertical = speed;
        for (var t = 0f; t < 3f; t += step)
        {
            vertical -= _gravity * step;
            var next = position + new Vector2(_runSpeed * step, vertical * step);
            if (vertical < 0 && GroundBelow(new Vector2(next.X, position.Y), position.Y - next.Y) is not null)
                return Physics2D.OverlapPoint(next, DeathMask) is null;
            if (next.Y < _fallLimit)
                return false;
            position = next;
        }
        return false;
    }

    protected override void OnDestroyed() => DelayedCalls.Stop(ref _reviveCall);
}
