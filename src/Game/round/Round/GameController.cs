using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Level;
using Korvane.TowerComponents;

/// <summary>
/// The round controller of the main scene: the round clock, the round's points, coins and phase, and
/// the game-wide events through which everything else learns that a round started, ended or was reset.
/// Split by concern: start-up and the hero (.Startup), the round's states (.Round), points and phases
/// (.Points), energy and gift clocks (.Clocks).
/// </summary>
public sealed partial class GameController : SceneSingleton<GameController>
{
    public const float ReviveResumeDelay = 2.2f;
    public const float TutorialRestartDelay = 0.7f;
    public const float TutorialPointsResetDelay = 1.5f;

    public static event Action<string, string>? CharacterReceived
    {
        add => CharacterReceivedSubscribers.Add(value);
        remove => CharacterReceivedSubscribers.Remove(value);
    }

    // The tower's chest spawner joins at every round's reset and leaves at the next.
    private static readonly Subscribers<string, string> CharacterReceivedSubscribers = new();
    public static event Action<string, string>? CharacterLeveledUp
    {
        add => CharacterLeveledUpSubscribers.Add(value);
        remove => CharacterLeveledUpSubscribers.Remove(value);
    }
    private static readonly Subscribers<string, string> CharacterLeveledUpSubscribers = new();
    public static event Action<CharacterController>? CharacterSelected;
    public static event Action<SpellType>? SpellLeveledUp
    {
        add => SpellLeveledUpSubscribers.Add(value);
        remove => SpellLeveledUpSubscribers.Remove(value);
    }
    private static readonly Subscribers<SpellType> SpellLeveledUpSubscribers = new();

    /// <summary>Raised first when a finished round is reset, before anything returns to its start state.</summary>
    public static event Action? BeforeRoundReset;

    /// <summary>Raised after <see cref="BeforeRoundReset"/>: pools, level and interface go back to their pre-round state.</summary>
    public static event Action? Reset
    {
        add => ResetSubscribers.Add(value);
        remove => ResetSubscribers.Remove(value);
    }

    // Every monster joins the reset while it is out of the pool, and those the level sends back leave during it.
    private static readonly Subscribers ResetSubscribers = new(keepsSpare: true);

    public static event Action? InitialTutorialFinished;
    public static event Action? PhaseDataUpdated;
    public static event Action? RabbitRescued;

    private static CharacterController? _playerCharacter;

    /// <summary>The round clock: the hero, monsters, camera and interface run while it is set.</summary>
    public static bool isGameStarted;

    public bool isGameOver;

    public static SecureInt32 Points;
    public static int Phase;

    [Data] public int[] PhaseBorders = [];

    public static int PiggyBankRoundBonus;

    private static ObservableSecureInt32? _roundCoins;
    private static ObservableSecureInt32? _roundScore;

    [Data] public int PointsToChest = 10;
    [Data] public int PointsToScroll = 100;
    private int _curPointsToChest = 10;
    private int _curPointsToScroll = 100;
    [Data] public int PointsToThirdPlanObj = 40;
    [Data] public int PointsToThirdPlanObjVolcano = 40;
    private int _curPointsToThirdPlanObj;

    public static bool _isStartSceneQuestsTutorial;
    public static bool _isChineseResetDail;

    [Data] private Tower? _tower;
    [Data] private NativeLeaderboards? _nativeLeaderboards;

    /// <summary>Which intro the intro screen shows: 0 the follower intro, a positive value a spell intro.</summary>
    public int IntroBlock;

    public int TestDriveCounter;
    public int FollowersTestDriveCounter;

    public InitialTutorialLevelBlock? LevelBlock_Tutorial;
    [Data] public InitialTutorialLevelBlock? LevelBlock_Tutorial_Template;

    public static event Action? RoundStarted
    {
        add => RoundStartedSubscribers.Add(value);
        remove => RoundStartedSubscribers.Remove(value);
    }
    private static readonly Subscribers RoundStartedSubscribers = new();
    public static event Action? RoundFinished
    {
        add => RoundFinishedSubscribers.Add(value);
        remove => RoundFinishedSubscribers.Remove(value);
    }
    // Joined and left as pages show and hide, and by each quest: a delegate made its list again each time.
    private static readonly Subscribers RoundFinishedSubscribers = new();

    [Data] private CollectableResource? _coinTemplate;
    private int _nextBorder;
    [Data] private SceneObject? _invulnerabilityEffect;
    [Data] private string _energyRestoredKey = "";
    [Data] private Curve? _downhillSpeedPoinsCurve;

    public int RescuedRabbitsCount;

    private static bool _askToRateGame;
    private string _lastHelmetId = "";

    // Pending delayed steps of the round; a reset stops them so none lands in the next round.
    private DelayedCallHandle _reviveResumeCall;
    // The hero died and the round's coins are not banked yet: their stored copy follows every coin.
    private static bool _roundCoinsAtRisk;
    private DelayedCallHandle _tutorialRestartCall;
    private static DelayedCallHandle _tutorialPointsResetCall;

    public static CharacterController? PlayerCharacter
    {
        get => _playerCharacter;
        set
        {
            _playerCharacter = value;
            CharacterSelected.SafeInvoke(value!);
        }
    }

    public static ObservableSecureInt32 RoundCoins => _roundCoins ??= new ObservableSecureInt32(0);

    public static ObservableSecureInt32 RoundScore => _roundScore ??= new ObservableSecureInt32(0);

    public static bool IsGamePaused { get; set; }

    public static bool IsGoodRateButtonMoment
    {
        get => _askToRateGame && GameData.Common.IsRatePopupAvailable;
        set => _askToRateGame = value;
    }

    public Tower? Tower => _tower;
    public SceneObject? InvulnerabilityEffect => _invulnerabilityEffect;
    public Curve? DownhillSpeedPointsCurve => _downhillSpeedPoinsCurve;
    public CollectableResource? CoinTemplate => _coinTemplate;

    /// <summary>The points the next phase advance waits for.</summary>
    public int NextBorder => _nextBorder;

    public string LastHelmetId => _lastHelmetId;

    /// <summary>The border the phase waits for; past the last entry the last one.</summary>
    private int BorderAt(int phase) =>
        PhaseBorders.Length == 0 ? int.MaxValue : PhaseBorders[Math.Clamp(phase, 0, PhaseBorders.Length - 1)];

    /// <summary>Forgets the process-wide round state (a fresh run of the game, a test).</summary>
    internal static void ResetState()
    {
        CharacterReceivedSubscribers.Clear();
        CharacterLeveledUpSubscribers.Clear();
        CharacterSelected = null;
        SpellLeveledUpSubscribers.Clear();
        BeforeRoundReset = null;
        ResetSubscribers.Clear();
        InitialTutorialFinished = null;
        PhaseDataUpdated = null;
        RabbitRescued = null;
        RoundStartedSubscribers.Clear();
        RoundFinishedSubscribers.Clear();
        _playerCharacter = null;
        isGameStarted = false;
        Points = 0;
        Phase = 0;
        PiggyBankRoundBonus = 0;
        _roundCoins = null;
        _roundScore = null;
        _roundCoinsAtRisk = false;
        _isStartSceneQuestsTutorial = false;
        _isChineseResetDail = false;
        IsGamePaused = false;
        _askToRateGame = false;
        _tutorialPointsResetCall = default;
    }
}
