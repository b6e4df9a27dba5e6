using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Tutorial;
using Korvane.UI;
using Korvane.UI.Components;
using Korvane.UI.Screens;
using Korvane.UI.Windows;

namespace Korvane.Desktop;

/// <summary>
/// The --tour walk: in English and simplified Chinese, in landscape and portrait, it opens every page the
/// interface has, then every window over the start page and each start-page tutorial's first step, prints
/// "tour NAME" for each and, on the window host, saves DIR/NAME.png. Pages, windows and tutorials are found
/// in the interface itself, so new ones join the tour without being listed here.
/// </summary>
public sealed partial class ScreenTour
{
    public const string SceneName = "main_optim";
    public const string LauncherSceneName = "Launcher";
    public const int Sessions = 8;

    private static readonly (string Name, SystemLanguage Language)[] Languages = [("en", SystemLanguage.English), ("zh", SystemLanguage.ChineseSimplified)];
    private static readonly (string Name, Vector2 Size)[] Orientations = [("landscape", new Vector2(1280, 720)), ("portrait", new Vector2(720, 1280))];

    private readonly Runtime _runtime;
    private readonly Action<Vector2> _resize;
    private readonly Action<string>? _capture;
    private readonly string _folder;
    private IEnumerator? _walk;
    private int _wait;
    // Kept out of play so that they do not take the walk over; each is shown on its own at the end of a pass.
    private readonly List<StartScreenStage> _tutorials = [];

    /// <param name="resize">makes the screen (the window) this size</param>
    /// <param name="capture">saves the next drawn frame to a path; null on the headless host</param>
    public ScreenTour(Runtime runtime, string folder, Action<Vector2> resize, Action<string>? capture)
    {
        _runtime = runtime;
        _folder = folder;
        _resize = resize;
        _capture = capture;
    }

    public bool IsFinished { get; private set; }

    public int Stops { get; private set; }

    /// <summary>A fresh player past the first-run level, with a few sessions behind them, in the main scene.</summary>
    public void Start()
    {
        GameData.Tutorial.IsInitialTutorialComplete = true;
        GameSettings.GameSessionsAmount = Sessions;
        SeedMetaGame();
        _runtime.Scenes.Load(LauncherSceneName);
        _walk = Walk();
    }

    /// <summary>Called once after every frame.</summary>
    public void Advance()
    {
        if (IsFinished || _walk is null)
            return;
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        bool more;
        try
        {
            more = _walk.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"The tour stopped on an error: {e}");
            more = false;
        }
        if (!more)
        {
            IsFinished = true;
            Console.WriteLine($"tour: {Stops} pages and windows");
            return;
        }
        _wait = _walk.Current is int frames ? frames : 0;
    }

    private IEnumerator Walk()
    {
        yield return 30;
        foreach (var wait in LauncherNotices())
            yield return wait;
        _runtime.Scenes.Load(SceneName);
        foreach (var stage in _runtime.FindAll<StartScreenStage>(includeInactive: true))
        {
            _tutorials.Add(stage);
            // At once: the first page's launch would otherwise still find them.
            _runtime.DestroyImmediate(stage.SceneObject);
        }
        yield return 60;
        foreach (var (languageName, language) in Languages)
        {
            LocalizationText.Language.Value = language;
            foreach (var (orientationName, size) in Orientations)
            {
                _resize(size);
                yield return 30;
                foreach (var screen in Pages())
                {
                    if (screen is PremiumPacksScreen packs)
                    {
                        foreach (var wait in PackPages(packs, $"{orientationName}-{languageName}"))
                            yield return wait;
                        continue;
                    }
                    // The game-over page of a round played with the piggy bank shows its bonus too.
                    var piggyBank = screen is GameOverScreen && !GameData.Characters.IsCollected(GameSettings.CharacterIds.PiggyBank);
                    if (piggyBank)
                    {
                        GameData.Characters.Unlock(GameSettings.CharacterIds.PiggyBank);
                        GameController.PiggyBankRoundBonus = 40;
                    }
                    if (!TryRun(() => { if (!ReferenceEquals(ScreensManager.CurrentScreen, screen)) ScreensManager.OpenScreen(screen, true); }, screen.ScreenName.ToString()))
                        continue;
                    yield return 90;
                    foreach (var wait in Stop($"screen-{screen.ScreenName}-{orientationName}-{languageName}"))
                        yield return wait;
                    // The game page as the hero stands at a rabbit reception, having handed in three.
                    if (screen is GameScreen && screen.GetComponentInChildren<RabbitsReceptionProgress>(true) is { } reception
                        && TryRun(() => { GameData.EasterRabbits.GetData(1).ReceivedRabbitsCount = 5; reception.Show(1, 3); }, "the rabbit reception"))
                    {
                        yield return 60;
                        foreach (var wait in Stop($"screen-Game-RabbitsReception-{orientationName}-{languageName}"))
                            yield return wait;
                        TryRun(reception.Hide, "the rabbit reception");
                    }
                    // The game page's revive offer, over the round's result as after a revivable death.
                    if (screen is GameScreen { ReviveOffer: { } offer } game && game.GetComponentInChildren<RoundProgress>(true) is { } result
                        && TryRun(() => { result.Show(GameController.Points); offer.Show(true); }, "the revive offer"))
                    {
                        yield return 60;
                        foreach (var wait in Stop($"screen-Game-Revive-{orientationName}-{languageName}"))
                            yield return wait;
                        TryRun(() => { offer.Hide(); result.Hide(); }, "the revive offer");
                    }
                    foreach (var wait in OtherTabs(screen, $"-{orientationName}-{languageName}"))
                        yield return wait;
                    if (piggyBank)
                    {
                        GameData.Characters.Lock(GameSettings.CharacterIds.PiggyBank);
                        GameController.PiggyBankRoundBonus = 0;
                    }
                }
                if (ScreensManager.FindScreen(ScreenName.Start) is { } start && !ReferenceEquals(ScreensManager.CurrentScreen, start))
                    ScreensManager.OpenScreen(start, true);
                yield return 30;
                foreach (var window in Windows())
                {
                    // A window inside another one shows with the windows around it.
                    var around = Around(window);
                    if (!TryRun(() => { foreach (var outer in around) outer.Show(); Prepare(window); Open(window); }, window.Name))
                        continue;
                    yield return 30;
                    foreach (var wait in Stop($"window-{window.Name}-{orientationName}-{languageName}"))
                        yield return wait;
                    if (window is ChestWindow chest)
                        foreach (var wait in ChestStates(chest, $"{orientationName}-{languageName}"))
                            yield return wait;
                    TryRun(() => { window.Hide(true, null); foreach (var outer in around) outer.Hide(true, null); }, window.Name);
                    yield return 5;
                }
                foreach (var wait in MainNotices($"{orientationName}-{languageName}"))
                    yield return wait;
                foreach (var wait in InRoundTutorials($"{orientationName}-{languageName}"))
                    yield return wait;
                foreach (var wait in TutorialSteps($"{orientationName}-{languageName}"))
                    yield return wait;
            }
        }
    }

    // A page with tabs shows each further tab too (as screen-PAGE-TAB-...), then its first tab again.
    private IEnumerable<int> OtherTabs(Screen screen, string suffix)
    {
        if (screen.SceneObject.GetComponentInChildren<TabGroupComponent>() is not { Toggles.Count: > 1 } tabs)
            yield break;
        var first = tabs.Toggles[0];
        for (var i = 1; i < tabs.Toggles.Count; i++)
        {
            var toggle = tabs.Toggles[i];
            if (!TryRun(() => { tabs.ActivateToggle(toggle); ShowFirstLeague(screen); }, toggle.SceneObject.Name))
                continue;
            yield return 60;
            foreach (var wait in Stop($"screen-{screen.ScreenName}-{toggle.SceneObject.Name}{suffix}"))
                yield return wait;
        }
        TryRun(() => tabs.ActivateToggle(first), first.SceneObject.Name);
    }

    // A tournament tab of a player in no league shows the first league's table rather than nothing.
    private static void ShowFirstLeague(Screen screen)
    {
        foreach (var page in screen.SceneObject.GetComponentsInChildren<Korvane.UI.Screens.Tournament.TournamentPage>())
            if (page.SelectedLeagueToggleIndex < 0)
                page.SelectedLeagueToggleIndex = 0;
    }

    // The premium-pack page shows one pack at a time: each gets its own stop, on offer for a day.
    private IEnumerable<int> PackPages(PremiumPacksScreen screen, string suffix)
    {
        foreach (var pack in PremiumPackManager.Descriptions)
        {
            if (ReferenceEquals(ScreensManager.CurrentScreen, screen) && TryRun(() => ScreensManager.OpenScreen(ScreenName.Start, true), "Start"))
                yield return 30;
            var opened = TryRun(() =>
            {
                var data = GameData.PremiumPacks.GetData(pack.ProductId);
                if (data.ExpirationTime < UnbiasedTime.UtcNow.AddHours(1))
                    data.ExpirationTime = UnbiasedTime.UtcNow.AddDays(1);
                ScreensManager.OpenPremiumPackScreen(pack);
            }, pack.ProductId);
            if (!opened)
                continue;
            yield return 90;
            foreach (var wait in Stop($"screen-PremiumPacks-{pack.ProductId}-{suffix}"))
                yield return wait;
        }
    }

    // Chests in every state of their slots, a daily gift waiting on its third day, and what the
    // tutorials point at: the rescued princess and a complete pagoda skin.
    private static void SeedMetaGame()
    {
        GameData.Followers.SetWasFollowerSaved(FollowerType.Princess, true);
        GameData.Tower.GetSkinData(Korvane.TowerComponents.TowerSkinId.Pagoda).CollectedPartsCount = 10;
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        GameData.LockedChests.TryAddChest(LockedChestRarity.Rare);
        GameData.LockedChests.TryAddChest(LockedChestRarity.Epic);
        var unlocking = GameData.LockedChests.Data[1];
        unlocking.ChestUnlockDateTime = UnbiasedTime.UtcNow.AddHours(2);
        unlocking.State.Value = GameData.LockedChests.SlotData.SlotState.UnlockInProgress;
        GameData.LockedChests.Data[2].State.Value = GameData.LockedChests.SlotData.SlotState.Unlocked;
        GameData.DailyReward.NextRewardIndex = 2;
        GameData.DailyReward.NextRewardTime = UnbiasedTime.UtcNow.AddSeconds(-1);
    }

    // The chest window's other two states: the seeded rare chest unlocking, then an epic one opened.
    private IEnumerable<int> ChestStates(ChestWindow chest, string suffix)
    {
        var catalogue = Korvane.LockedChests.LockedChestsDescriptions.Instance;
        if (catalogue is null)
            yield break;
        if (TryRun(() => chest.DisplayUnlockInProgressState(Korvane.LockedChests.LockedChestsDescriptions.Get(LockedChestRarity.Rare)!, GameData.LockedChests.Data[1]), "ChestWindow-Unlocking"))
        {
            yield return 30;
            foreach (var wait in Stop($"window-ChestWindow-Unlocking-{suffix}"))
                yield return wait;
        }
        if (TryRun(() => chest.DisplayUnlockedState(Korvane.LockedChests.LockedChestsDescriptions.Get(LockedChestRarity.Epic)!), "ChestWindow-Opened"))
        {
            // The chest bursts open and its stars fly in.
            yield return 200;
            foreach (var wait in Stop($"window-ChestWindow-Opened-{suffix}"))
                yield return wait;
        }
    }

    // Each start-page tutorial's first step on its page: the veil with the element it asks for lifted above it.
    private IEnumerable<int> TutorialSteps(string suffix)
    {
        if (_runtime.FindFirst<TutorialManager>() is not { } manager)
            yield break;
        foreach (var stage in _tutorials)
        {
            var name = stage.GetType().Name;
            Component? lifted = null;
            if (!TryRun(() => lifted = ShowFirstStep(stage, manager), name))
                continue;
            yield return 60;
            foreach (var wait in Stop($"tutorial-{name}-{suffix}"))
                yield return wait;
            TryRun(() =>
            {
                if (lifted is not null)
                    manager.RemoveComponentHighlight(lifted);
                manager.HideBlocker();
                (stage as QuestsTutorial)?.HintContainer?.Hide(true, null);
                WindowsManager.FollowerWindow.Hide(true, null);
                OpenPage(ScreenName.Start);
            }, name);
            yield return 10;
            if (stage is LockedChestTutorial)
                foreach (var wait in ChestTutorialCloseStep(manager, suffix))
                    yield return wait;
        }
    }

    // The chest tutorial's last step as the stage takes it: the tutorial chest opens in its window, which
    // pops in again from nothing, and the close button is lifted in that same frame.
    private IEnumerable<int> ChestTutorialCloseStep(TutorialManager manager, string suffix)
    {
        var chest = WindowsManager.ChestWindow;
        ButtonComponent? close = null;
        if (Korvane.LockedChests.LockedChestsDescriptions.Get(LockedChestRarity.Tutorial) is not { } tutorial
            || !TryRun(() =>
            {
                chest.DisplayUnlockedState(tutorial);
                manager.ShowBlocker();
                close = chest.CloseButton;
                if (close is not null)
                    manager.HighlightComponent(close, true);
            }, "LockedChestTutorial-Close"))
            yield break;
        yield return 120;
        foreach (var wait in Stop($"tutorial-LockedChestTutorial-Close-{suffix}"))
            yield return wait;
        TryRun(() =>
        {
            if (close is not null)
                manager.RemoveComponentHighlight(close);
            manager.HideBlocker();
            chest.Hide(true, null);
        }, "LockedChestTutorial-Close");
        yield return 10;
    }

    private static Component? ShowFirstStep(StartScreenStage stage, TutorialManager manager)
    {
        Component? element = null;
        var placeholder = true;
        switch (stage)
        {
            case TowerTutorial tower:
                OpenPage(ScreenName.Start);
                element = tower.TowerScreenButton;
                placeholder = false;
                break;
            case TowerSkinTutorial skins:
                OpenPage(ScreenName.Tower);
                // As the stage does: the page settles on its spells first, so the skins tab is centred a frame later.
                DelayedCalls.NextFrame(() => skins.TowerScreenScrollableTabs?.CenterOnTab(TowerSkinTutorial.SkinsTabIndex, true));
                element = skins.Content?.GetComponentsInChildren<Korvane.UI.Screens.Tower.TowerSkinItem>()
                    .Select(static item => item.SelectionToggle).FirstOrDefault(static toggle => toggle is { State.Value: false } && toggle.SceneObject.ActiveInHierarchy);
                break;
            case CharactersScreenTutorial helmets:
                // As the start page's button does: the camera goes to the hero, and back when the page hides.
                GameplayCamera.ZoomIn();
                OpenPage(ScreenName.Characters);
                element = helmets.ContentTransform?.GetComponentsInChildren<CharacterItem>()
                    .FirstOrDefault(static item => item.Character?.Id == GameSettings.CharacterIds.PiggyBank);
                break;
            case FollowersTutorial:
                OpenPage(ScreenName.Start);
                WindowsManager.FollowerWindow.Show();
                element = WindowsManager.FollowerWindow.Items.FirstOrDefault(static item => item.FollowerType == FollowerType.Princess)?.SelectionToggle;
                break;
            case LockedChestTutorial chests:
                OpenPage(ScreenName.Start);
                if (chests.ChestSlotButtons.Count > 0 && chests.ChestSlotButtons[0].GetComponent<Korvane.UI.Components.Chests.ChestSlot>() is { } slot)
                {
                    // Copied while off, the placeholder does not run a second slot.
                    slot.Enabled = false;
                    manager.ShowBlocker();
                    manager.HighlightComponent(slot, true);
                    slot.Enabled = true;
                    return slot;
                }
                break;
            case QuestsTutorial quests:
                // Its first step is the hint on the quests page, without the veil.
                OpenPage(ScreenName.Quests);
                quests.HintContainer?.Show();
                return null;
            case KingChestTutorial king:
                GameData.NextGiftTime.Value = UnbiasedTime.UtcNow.AddMinutes(-1);
                OpenPage(ScreenName.Shop);
                if (king.ShopScrollRect is { } scroll)
                    scroll.VerticalNormalizedPosition = 1f;
                element = king.GetKingRewardButton;
                break;
        }
        manager.ShowBlocker();
        if (element is not null)
            manager.HighlightComponent(element, placeholder);
        return element;
    }

    private static void OpenPage(ScreenName name)
    {
        if (ScreensManager.FindScreen(name) is { } page && !ReferenceEquals(ScreensManager.CurrentScreen, page))
            ScreensManager.OpenScreen(page, true);
    }

    // A window that shows a given thing is shown with something of the seeded player's.
    private static void Open(Window window)
    {
        switch (window)
        {
            case FollowerConfirmationDialog dialog:
                dialog.FollowerType = FollowerType.PirateMonkey;
                dialog.Show();
                break;
            case ChestWindow chest when Korvane.LockedChests.LockedChestsDescriptions.Get(LockedChestRarity.Rare) is { } rare:
                chest.DisplayOccupiedState(rare, null, null);
                break;
            default:
                window.Show();
                break;
        }
    }

    // The launcher's notices are plain objects shown by being switched on; the launcher's own start is never pressed.
    private IEnumerable<int> LauncherNotices()
    {
        foreach (var (languageName, language) in Languages)
        {
            LocalizationText.Language.Value = language;
            foreach (var (orientationName, size) in Orientations)
            {
                _resize(size);
                yield return 20;
                foreach (var notice in LauncherNoticeObjects())
                {
                    notice.SetActive(true);
                    yield return 20;
                    foreach (var wait in Stop($"notice-{notice.Name}-{orientationName}-{languageName}"))
                        yield return wait;
                    notice.SetActive(false);
                }
            }
        }
    }

    private List<SceneObject> LauncherNoticeObjects()
    {
        var notices = new List<SceneObject>();
        if (_runtime.FindFirst<AgeTipsWindow>(includeInactive: true) is { } age)
            notices.Add(age.SceneObject);
        if (_runtime.FindFirst<ChinesePermissionWindow>(includeInactive: true) is { } permission)
            notices.Add(permission.SceneObject);
        if (_runtime.FindFirst<TencentLogin>(includeInactive: true)?.tencentTrans is { } login)
            notices.Add(login);
        return notices;
    }

    // Notices over the main scene that are no managed windows: the privacy consent and the toast.
    private IEnumerable<int> MainNotices(string suffix)
    {
        if (_runtime.FindFirst<PrivacyPolicyWindow>(includeInactive: true) is { } privacy)
        {
            privacy.SceneObject.SetActive(true);
            yield return 30;
            foreach (var wait in Stop($"notice-PrivacyPolicyWindow-{suffix}"))
                yield return wait;
            privacy.SceneObject.SetActive(false);
        }
        if (WindowsManager.TipsGameWindow is { } toast)
        {
            toast.Show(LocalizationText.GetText("ShareNewHighscore"));
            yield return 20;
            foreach (var wait in Stop($"notice-TipsGameWindow-{suffix}"))
                yield return wait;
            toast.SceneObject.SetActive(false);
        }
    }

    private IEnumerable<int> Stop(string name)
    {
        Stops++;
        Console.WriteLine($"tour {name}");
        foreach (var fault in LayoutCheck.Find(_runtime))
            Console.WriteLine(fault.Second is null ? $"{fault.Kind} {name} {fault.First}" : $"{fault.Kind} {name} {fault.First} {fault.Second}");
        if (_capture is null)
            yield break;
        _capture(Path.Combine(_folder, name + ".png"));
        // The picture is taken when the next frame is drawn.
        yield return 1;
    }

    // The intro pans the camera away and the game-over page settles the round: they come last.
    private List<Screen> Pages()
    {
        var pages = new List<Screen>();
        foreach (var screen in ScreensManager.Instance.Screens)
            if (!pages.Contains(screen))
                pages.Add(screen);
        foreach (var screen in _runtime.FindAll<Screen>(includeInactive: true))
            if (!pages.Contains(screen))
                pages.Add(screen);
        return pages.OrderBy(static p => Rank(p.ScreenName)).ToList();
    }

    private static int Rank(ScreenName name) => name switch
    {
        ScreenName.Start => 0,
        ScreenName.Intro => 3,
        ScreenName.GameOver => 2,
        ScreenName.Game => 1,
        _ => 0,
    };

    // Windows the windows manager made empty on demand have nothing to show.
    private List<Window> Windows()
    {
        var windows = new List<Window>();
        foreach (var window in _runtime.FindAll<Window>(includeInactive: true))
            if (window.Transform.ChildCount > 0 && !windows.Contains(window))
                windows.Add(window);
        return windows;
    }

    // Windows that their opener fills first are filled with a character or spell that shows them whole.
    private static void Prepare(Window window)
    {
        switch (window)
        {
            case CharacterUpgradeWindow upgrade when Character(GameSettings.CharacterIds.RedDragon) is { } dragon:
                upgrade.Setup(dragon);
                break;
            case AdCharacterOfferWindow offer when Character(GameSettings.CharacterIds.Paladin) is { } paladin:
                offer.Setup(paladin);
                break;
            case CharacterReceivedWindow received:
                received.CharacterId = GameSettings.CharacterIds.RedDragon;
                break;
            case SpellInformationWindow spell:
                spell.SpellData = SpellsData.GetElementBySpellType(SpellType.MagicSword);
                break;
        }
    }

    private static CharacterController? Character(string id) => GameSettings.CharactersList.Find(c => c.Id == id);

    private static List<Window> Around(Window window)
    {
        var around = new List<Window>();
        for (var parent = window.Transform.Parent; parent is not null; parent = parent.Parent)
            if (parent.SceneObject.GetComponent<Window>() is { } outer && !outer.SceneObject.ActiveSelf)
                around.Insert(0, outer);
        return around;
    }

    private static bool TryRun(Action action, string what)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"The tour could not open {what}: {e}");
            return false;
        }
    }
}
