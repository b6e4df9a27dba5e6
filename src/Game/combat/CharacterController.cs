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
        DelayedCalls.AfterSeconds(ref _reviveCall, ReviveDelay, () =>
        {
            IsDead = false;
            Revived?.Invoke(this);
        });
    }

    internal static void ResetState()
    {
        Died = null;
        Revived = null;
        Dashed = null;
    }

    protected override void OnFirstFrame() => StartX = Transform.Position.X;

    protected override void OnFrame()
    {
        if (!GameController.isGameStarted || IsDead)
            return;
        Transform.Position += new Vector3(_runSpeed * Runtime!.Clock.DeltaTime, 0, 0);
    }

    protected override void OnDestroyed() => DelayedCalls.Stop(ref _reviveCall);
}
