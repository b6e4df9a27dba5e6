using Korvane.Engine;
using Korvane.Level.Chests;
using Korvane.UI;

namespace Korvane.Tutorial;

/// <summary>
/// The tutorial overlay: a full-screen blocker with one element at a time lifted above it. It launches
/// the start-screen stages one at a time in the order of its list, and carries two steps of the
/// first-run level (the weapon palette, the intro screen at its end).
/// </summary>
public sealed partial class TutorialManager : Behaviour
{
    public const string ShowingBlockerMessage = "Showing tutorial blocker";
    public const string LaunchingStageMessage = "Launching tutorial stage: ";

    [Data] private DisplayableComponent? _blocker;
    [Data] private RectTransform? _content;
    [Data] private SceneObject? _currencyPanel;
    [Data] private WeaponPalette? _weaponPalette;
    [Data] private List<StartScreenStage?> _startScreenStages = [];
    // After a first-run level with no follower to introduce, the start page opens this much later.
    [Data] private float _startScreenDelay = 1.5f;

    private StartScreenStage? _currentStartScreenStage;
    private Action<WeaponChest, CharacterController, WeaponType>? _onWeaponChestOpened;
    private Action? _onInitialTutorialFinished;
    private Action<ScreenName, ScreenName>? _onScreenChanged;
    private Action? _openStartScreen;
    private DelayedCallHandle _startScreenCall;

    public static bool IsBlockerShown { get; internal set; }

    /// <summary>The scene's manager, for scripted players.</summary>
    internal static TutorialManager? Current { get; private set; }

    public SceneObject? CurrencyPanel => _currencyPanel;

    protected override void OnCreated()
    {
        Current = this;
        // The blocker is first shown by a stage the start page launches as it comes back at a round's reset.
        if (_blocker is not null)
            Runtime?.PrepareAhead(_blocker.SceneObject);
        var animator = _blocker?.Animator;
        foreach (var stage in _startScreenStages)
            if (stage.IsAlive())
                stage!.Initialize(this, animator);
        InitializeInRoundStages(animator);
        if (!GameData.Tutorial.IsInitialTutorialComplete)
        {
            WeaponChest.Opened += _onWeaponChestOpened = OnWeaponChestOpened;
            GameController.InitialTutorialFinished += _onInitialTutorialFinished = OnInitialTutorialFinished;
        }
        ScreensManager.ScreenChanged += _onScreenChanged = ScreensManagerOnScreenChanged;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Current, this))
            Current = null;
        WeaponChest.Opened -= _onWeaponChestOpened;
        GameController.InitialTutorialFinished -= _onInitialTutorialFinished;
        ScreensManager.ScreenChanged -= _onScreenChanged;
        DelayedCalls.Stop(ref _startScreenCall);
    }

    public void ShowBlocker()
    {
        Log.Info(ShowingBlockerMessage, this);
        _blocker?.Show();
        IsBlockerShown = true;
    }

    public void HideBlocker()
    {
        _blocker?.Hide(true, null);
        IsBlockerShown = false;
    }

    /// <summary>Starts the first start-screen stage that can start now, unless one is running.</summary>
    public void TryLaunchStartScreenTutorial()
    {
        if (_currentStartScreenStage is { IsActive: true } && _currentStartScreenStage.IsAlive())
            return;
        var i = 0;
        while (i < _startScreenStages.Count)
        {
            var stage = _startScreenStages[i];
            if (TryEliminateTutorialStage(stage))
            {
                _startScreenStages.RemoveAt(i);
                continue;
            }
            if (stage!.IsAvailable && stage.TryStart())
            {
                _currentStartScreenStage = stage;
                Log.Info(stage.LaunchLine, this);
                return;
            }
            i++;
        }
    }

    /// <summary>True for a stage that is gone, or complete (whose object is then destroyed).</summary>
    public static bool TryEliminateTutorialStage(TutorialStage? stage)
    {
        if (!stage.IsAlive())
            return true;
        if (!stage!.IsComplete)
            return false;
        stage.ReportDone();
        stage.Runtime?.Destroy(stage.SceneObject);
        return true;
    }

    /// <summary>The start-screen stages still waiting to run, in launch order.</summary>
    internal IReadOnlyList<StartScreenStage?> StartScreenStages => _startScreenStages;

    internal StartScreenStage? CurrentStartScreenStage => _currentStartScreenStage;

    private void ScreensManagerOnScreenChanged(ScreenName previous, ScreenName next)
    {
        TryLaunchStartScreenTutorial();
        if (_startScreenStages.Count == 0)
            ScreensManager.ScreenChanged -= _onScreenChanged;
    }

    private void OnWeaponChestOpened(WeaponChest chest, CharacterController hero, WeaponType weaponType)
    {
        if (GameData.Tutorial.IsInitialTutorialComplete)
            WeaponChest.Opened -= _onWeaponChestOpened;
        if (ScreensManager.CurrentScreen is { ScreenName: ScreenName.Game })
            _weaponPalette?.Show();
    }

    private void OnInitialTutorialFinished()
    {
        GameController.InitialTutorialFinished -= _onInitialTutorialFinished;
        GameController.Instance.IntroBlock = 0;
        // The intro pans to the next follower's island; with none to show it would wait for ever.
        if (FollowersManager.NextToIntroduce() is { IntroBlock.IsEmpty: false })
            ScreensManager.OpenScreen(ScreenName.Intro, false);
        else
            DelayedCalls.AfterSeconds(ref _startScreenCall, _startScreenDelay, _openStartScreen ??= static () => ScreensManager.OpenScreen(ScreenName.Start, false));
    }
}
