using System.Collections;
using Korvane.Engine;
using Korvane.UI.Screens;
using Korvane.Level;

namespace Korvane.UI;

/// <summary>
/// Switches the interface's pages: one is current; opening another hides it (animated or at once),
/// then shows the next and announces the switch. A back stack serves the close buttons and the back
/// key. It also opens the first page, the game-over page after a round and the start page after a reset.
/// </summary>
public sealed class ScreensManager : SceneSingleton<ScreensManager>
{
    public const string NotFoundMessage = "Unable to find screen named: ";
    public const string AlreadyOpenMessage = "Unable to open screen '{0}'. It's already open!";
    public const string EmptyStackMessage = "Failed to open previous screen. Stack is empty!";

    private static readonly System.Text.CompositeFormat AlreadyOpenFormat = System.Text.CompositeFormat.Parse(AlreadyOpenMessage);
    private static readonly Stack<Screen> _screensStack = new();
    private static DelayedCallHandle _flashDelayedCall;

    [Data] private List<Screen> _screens = [];
    [Data] private Animator? _flashAnimator;
    [Data] private TeleportationProgress? _teleportationProgress;
    [Data] private float _gameOverScreenDelay = 1f;

    private bool isStartSceneShow;

    // Frames after the first page before the pages' rows are copied ahead (the round's content is
    // preloaded first), and how many a frame: a first visit then places copies instead of making them.
    [Data] private int _copiesAheadDelayFrames = 240;
    [Data] private int _copiesAheadPerFrame = 4;
    private DelayedCallHandle _copiesAheadCall;

    public static event Action<ScreenName, ScreenName>? ScreenChanged
    {
        add => ScreenChangedSubscribers.Add(value);
        remove => ScreenChangedSubscribers.Remove(value);
    }

    // The start page's chest slots and the tutorial's stages join and leave as pages show and hide.
    private static readonly Subscribers<ScreenName, ScreenName> ScreenChangedSubscribers = new();
    public static event Action<ScreenName, ScreenName>? ScreenChanging;

    public static bool IsShopScreenMandatoryAfterReset { get; set; }

    public static Screen? CurrentScreen { get; internal set; }

    public static Screen? PreviousScreen { get; private set; }

    /// <summary>The back stack, top first.</summary>
    public static IEnumerable<Screen> ScreensStack => _screensStack;

    public bool IsStartSceeeneShow
    {
        get => isStartSceneShow;
        set => isStartSceneShow = value;
    }

    public static bool IsFlashActive => Instance._flashAnimator is { } flash && flash.SceneObject.ActiveSelf;

    public IReadOnlyList<Screen> Screens => _screens;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(Instance, this))
            return;
        GameController.RoundFinished += OnRoundFinished;
        GameController.Reset += OnReset;
        Portal.PlayerEnteredArea += OnPlayerEnteredPortalArea;
        Portal.PlayerLeftArea += OnPlayerLeftPortalArea;
        Portal.Activated += OnPortalActivated;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DelayedCalls.Stop(ref _copiesAheadCall);
        GameController.RoundFinished -= OnRoundFinished;
        GameController.Reset -= OnReset;
        Portal.PlayerEnteredArea -= OnPlayerEnteredPortalArea;
        Portal.PlayerLeftArea -= OnPlayerLeftPortalArea;
        Portal.Activated -= OnPortalActivated;
    }

    protected override void OnFirstFrame()
    {
        DelayedCalls.Run(ref _copiesAheadCall, CopyTemplatesAhead);
        if (!GameData.Tutorial.IsInitialTutorialComplete)
            OpenScreen(ScreenName.Game, false);
        else if (FollowersManager.IsIntroTime)
            OpenScreen(ScreenName.Intro, false);
        else
            OpenScreen(ScreenName.Start, false);
    }

    // Pages a round's end or reset opens, the first time inside that frame.
    private static readonly ScreenName[] OpenedByRounds =
        [ScreenName.GameOver, ScreenName.Start, ScreenName.DailyRewards, ScreenName.PremiumPacks, ScreenName.Quests];

    private IEnumerator CopyTemplatesAhead()
    {
        for (var i = 0; i < _copiesAheadDelayFrames; i++)
            yield return null;
        var runtime = Runtime!;
        foreach (var name in OpenedByRounds)
            if (FindScreen(name) is { } page)
                runtime.PrepareAhead(page.SceneObject);
        var templates = new List<SceneObject>();
        var made = 0;
        foreach (var owner in SceneObject.GetComponentsInChildren<ICopiesTemplates>(includeInactive: true))
        {
            templates.Clear();
            owner.AddCopiedTemplates(templates);
            var created = templates.Count;
            owner.AddTemplatesCopiedInUse(templates);
            for (var i = 0; i < templates.Count; i++)
            {
                // Visited already: its created hook made what it needed.
                if (i < created && owner is Component { IsCreated: true })
                    continue;
                var copy = runtime.CopyAhead(templates[i]);
                if (i >= created)
                    owner.CopiedInUse(copy);
                if (++made % Math.Max(1, _copiesAheadPerFrame) == 0)
                    yield return null;
            }
        }
        // Then every other page and window not yet shown, one a frame: their animators' bindings were
        // made at a first showing inside a click's frame.
        foreach (var page in _screens)
        {
            if (page is null || page.IsCreated || Array.IndexOf(OpenedByRounds, page.ScreenName) >= 0)
                continue;
            runtime.PrepareAhead(page.SceneObject);
            yield return null;
        }
        foreach (var window in WindowsManager.Windows)
        {
            if (window is null || window.IsCreated)
                continue;
            runtime.PrepareAhead(window.SceneObject);
            yield return null;
        }
    }

    public static Screen? FindScreen(ScreenName screenName)
    {
        foreach (var screen in Instance._screens)
            if (screen.ScreenName == screenName)
                return screen;
        return null;
    }

    public static void OpenScreen(ScreenName screenName, bool immediate)
    {
        var screen = FindScreen(screenName);
        if (screen is null)
        {
            Log.Error(NotFoundMessage + screenName);
            return;
        }
        OpenScreen(screen, immediate);
    }

    public static void OpenScreen(Screen next, bool immediate)
    {
        if (ReferenceEquals(next, CurrentScreen))
        {
            Log.Error(string.Format(null, AlreadyOpenFormat, next.ScreenName), next);
            return;
        }
        var previous = CurrentScreen;
        var previousName = previous?.ScreenName ?? ScreenName.None;
        _leaving = previous;
        _opening = next;
        if (previous is not null)
        {
            _screensStack.Push(previous);
            ScreenChanging?.Invoke(previousName, next.ScreenName);
            previous.Hide(next, immediate, CompleteOpening);
        }
        else
        {
            ScreenChanging?.Invoke(ScreenName.None, next.ScreenName);
            CompleteOpening();
        }
    }

    // The open whose page left is still hiding. The current page hides for one open at a time (a new
    // hide stops the last), so one open waits at a time.
    private static Screen? _leaving;
    private static Screen? _opening;
    private static readonly Action CompleteOpening = static () =>
    {
        if (_opening is not { } next)
            return;
        var previous = _leaving;
        _leaving = _opening = null;
        PreviousScreen = previous;
        CurrentScreen = next;
        next.Show();
        RaiseScreenChanged(previous?.ScreenName ?? ScreenName.None, next.ScreenName);
    };

    public static void OpenPreviousScreen()
    {
        if (_screensStack.Count == 0)
        {
            Log.Error(EmptyStackMessage);
            return;
        }
        // A second back while the first one's page still hides: the page on top is the one being left.
        if (_opening is not null && ReferenceEquals(_screensStack.Peek(), CurrentScreen))
            return;
        var screen = _screensStack.Pop();
        if (screen.ScreenName == ScreenName.Start)
        {
            _screensStack.Clear();
            OpenScreen(screen, false);
            return;
        }
        var before = _screensStack.Count;
        OpenScreen(screen, false);
        if (_screensStack.Count > before)
            _screensStack.Pop();
    }

    public static void OpenPremiumPackScreen(PremiumPackDescription description)
    {
        if (FindScreen(ScreenName.PremiumPacks) is not { } screen)
        {
            Log.Error(NotFoundMessage + ScreenName.PremiumPacks);
            return;
        }
        (screen as PremiumPacksScreen)?.Setup(description);
        OpenScreen(screen, false);
    }

    public static void OpenSpellIntroScreen(SpellType spellType)
    {
        GameController.Instance.IntroBlock = (int)spellType;
        OpenScreen(ScreenName.Intro, false);
    }

    public static void DisplayFlash()
    {
        if (Instance._flashAnimator is not { } flash)
            return;
        flash.SceneObject.SetActive(true);
        DelayedCalls.AfterNewAnimationComplete(ref _flashDelayedCall, flash, static () => Instance._flashAnimator?.SceneObject.SetActive(false));
    }

    public static void HideFlash()
    {
        Instance._flashAnimator?.SceneObject.SetActive(false);
        DelayedCalls.Stop(ref _flashDelayedCall);
    }

    private void OnRoundFinished()
    {
        if (!GameData.Tutorial.IsInitialTutorialComplete || IsFlashActive)
            return;
        DelayedCalls.Instance.AfterSeconds(_gameOverScreenDelay, static () => OpenScreen(ScreenName.GameOver, false));
    }

    private static void OnReset()
    {
        if (!IsShopScreenMandatoryAfterReset)
        {
            OpenScreen(ScreenName.Start, false);
            return;
        }
        OpenScreen(ScreenName.Shop, false);
        _screensStack.Clear();
        if (FindScreen(ScreenName.Start) is not { } start)
        {
            Log.Error(NotFoundMessage + ScreenName.Start);
            return;
        }
        _screensStack.Push(start);
        PreviousScreen = start;
    }

    private void OnPlayerEnteredPortalArea(Portal portal) => _teleportationProgress?.Display(portal.ActivationTimeout);

    private void OnPlayerLeftPortalArea(Portal portal) => _teleportationProgress?.SceneObject.SetActive(false);

    private static void OnPortalActivated(Portal portal)
    {
        if (portal is AdventuresPortal)
            WindowsManager.AdventuresWindow.Show();
    }

    // A screen opened by a ScreenChanged handler is announced after every handler has seen the change
    // that led to it, so all of them see the changes in the order they happened.
    private static readonly Queue<(ScreenName Previous, ScreenName Next)> PendingChanges = new();
    private static bool _raisingScreenChanged;

    private static void RaiseScreenChanged(ScreenName previous, ScreenName next)
    {
        if (_raisingScreenChanged)
        {
            PendingChanges.Enqueue((previous, next));
            return;
        }
        _raisingScreenChanged = true;
        try
        {
            ScreenChangedSubscribers.Invoke(previous, next);
            while (PendingChanges.TryDequeue(out var change))
                ScreenChangedSubscribers.Invoke(change.Previous, change.Next);
        }
        finally
        {
            _raisingScreenChanged = false;
            PendingChanges.Clear();
        }
    }

    internal static void ResetState()
    {
        _leaving = _opening = null;
        CurrentScreen = null;
        PreviousScreen = null;
        _screensStack.Clear();
        IsShopScreenMandatoryAfterReset = false;
        ScreenChangedSubscribers.Clear();
        ScreenChanging = null;
    }
}
