using Korvane.Engine;
using Korvane.Services.Ads;
using Korvane.UI.Windows;
using Korvane.UI.Windows.ProgressSynchronization;

namespace Korvane.UI;

/// <summary>
/// One reference to every window of the interface, read through static getters, and the registry of
/// the windows that <see cref="CloseWindows"/> closes together. It shows the ad-loading window while a
/// rewarded video is on its way and the character-received window when a character is granted.
/// A window the interface lacks is made, hidden and empty, on first use, so a getter never fails.
/// </summary>
public sealed class WindowsManager : StaticSceneSingleton<WindowsManager>
{
    /// <summary>
    /// These may be empty. For a field that its getter passes to Ensure, the window made is written
    /// back through the ref, so later calls return the same one as long as it is alive.
    /// </summary>
    [Data] private Korvane.UI.Screens.Shop.ShopConfirmationDialog? _shopConfirmationDialog;
    [Data] private SettingsWindow? _settingsWindow;
    [Data] private KingsChestWindow? _kingsChestWindow;
    [Data] private CharacterReceivedWindow? _characterReceivedWindow;
    [Data] private CreditsWindow? _creditsWindow;
    [Data] private LanguageWindow? _languageWindow;
    [Data] private ResourceDeficitWindow? _resourceDeficitWindow;
    [Data] private SpellInformationWindow? _spellInformationWindow;
    [Data] private PowerUpgradeInformationWindow? _powerUpgradeInformationWindow;
    [Data] private QuestRewardWindow? _questRewardWindow;
    [Data] private DialogWindow? _quitDialog;
    [Data] private AdRewardWindow? _adRewardWindow;
    [Data] private ChestWindow? _chestWindow;
    [Data] private ParallelChestUnlockWindow? _parallelChestUnlockWindow;
    [Data] private AdventuresWindow? _adventuresWindow;
    [Data] private RestoreEnergyWindow? _restoreEnergyWindow;
    [Data] private ShareScreenshotWindow? _shareScreenshotWindow;
    [Data] private FollowerWindow? _followerWindow;
    [Data] private FollowerConfirmationDialog? _followerConfirmationDialog;
    [Data] private UpdateGameWindow? _updateGameWindow;
    [Data] private CommonRemindWindow? _commonRemindWindow;
    [Data] private PrivacyWindow? _privacyWindow;
    [Data] private DialogWindow? _permissionsExplanationWindow;
    [Data] private CharacterUpgradeWindow? _characterUpgradeWindow;
    [Data] private AdCharacterOfferWindow? _adCharacterOfferWindow;
    [Data] private Window? _settingsPermissionExplanation;
    [Data] private Window? _adLoadingWindow;
    [Data] private AndroidRateUsWindow? _androidRateUsWindow;
    [Data] private ExpectWindow? _expectWindow;
    [Data] private AuthenticatedWindow? _authenticatedWindow;
    [Data] private AccountsMismatchWindow? _accountsMismatchWindow;
    [Data] private DifferenceDialog? _conflictWindow;
    /// <summary>
    /// A plain scene object, which Ensure cannot make, so its getter may return null and callers
    /// must allow for that. The same goes for the purchase popover.
    /// </summary>
    [Data] private SceneObject? _progressSyncWaitingPopover;
    [Data] private Window? _progressSyncFailedWindow;
    /// <summary>
    /// Not a Window but a Behaviour, so it fits neither Ensure nor the registry list.
    /// </summary>
    [Data] private TipsGameWindow? _tipsGameWindow;
    [Data] private Window? _noConnectionWindow;
    [Data] private SceneObject? _processPurchasePopover;

    /// <summary>
    /// Empty means not filled yet; CloseWindows relies on that to decide whether to fill it first.
    /// </summary>
    private readonly List<Window> _windows = [];

    // The handlers are static: only the manager that added them takes them off, not a duplicate going.
    private bool _subscribed;

    public static Korvane.UI.Screens.Shop.ShopConfirmationDialog ShopConfirmationDialog => Ensure(ref Registry._shopConfirmationDialog, nameof(ShopConfirmationDialog));
    public static SettingsWindow SettingsWindow => Ensure(ref Registry._settingsWindow, nameof(SettingsWindow));
    public static KingsChestWindow KingsChestWindow => Ensure(ref Registry._kingsChestWindow, nameof(KingsChestWindow));
    public static CharacterReceivedWindow CharacterReceivedWindow => Ensure(ref Registry._characterReceivedWindow, nameof(CharacterReceivedWindow));
    public static CreditsWindow CreditsWindow => Ensure(ref Registry._creditsWindow, nameof(CreditsWindow));
    public static LanguageWindow LanguageWindow => Ensure(ref Registry._languageWindow, nameof(LanguageWindow));
    public static ResourceDeficitWindow ResourceDeficitWindow => Ensure(ref Registry._resourceDeficitWindow, nameof(ResourceDeficitWindow));
    public static SpellInformationWindow SpellInformationWindow => Ensure(ref Registry._spellInformationWindow, nameof(SpellInformationWindow));
    public static PowerUpgradeInformationWindow PowerUpgradeInformationWindow => Ensure(ref Registry._powerUpgradeInformationWindow, nameof(PowerUpgradeInformationWindow));
    public static QuestRewardWindow QuestRewardWindow => Ensure(ref Registry._questRewardWindow, nameof(QuestRewardWindow));
    public static DialogWindow QuitDialog => Ensure(ref Registry._quitDialog, nameof(QuitDialog));
    public static AdRewardWindow AdRewardWindow => Ensure(ref Registry._adRewardWindow, nameof(AdRewardWindow));
    public static ChestWindow ChestWindow => Ensure(ref Registry._chestWindow, nameof(ChestWindow));
    public static ParallelChestUnlockWindow ParallelChestUnlockWindow => Ensure(ref Registry._parallelChestUnlockWindow, nameof(ParallelChestUnlockWindow));
    public static AdventuresWindow AdventuresWindow => Ensure(ref Registry._adventuresWindow, nameof(AdventuresWindow));
    public static RestoreEnergyWindow RestoreEnergyWindow => Ensure(ref Registry._restoreEnergyWindow, nameof(RestoreEnergyWindow));
    public static ShareScreenshotWindow ShareScreenshotWindow => Ensure(ref Registry._shareScreenshotWindow, nameof(ShareScreenshotWindow));
    public static FollowerWindow FollowerWindow => Ensure(ref Registry._followerWindow, nameof(FollowerWindow));
    public static FollowerConfirmationDialog FollowerConfirmationDialog => Ensure(ref Registry._followerConfirmationDialog, nameof(FollowerConfirmationDialog));
    public static UpdateGameWindow UpdateGameWindow => Ensure(ref Registry._updateGameWindow, nameof(UpdateGameWindow));
    public static CommonRemindWindow CommonRemindWindow => Ensure(ref Registry._commonRemindWindow, nameof(CommonRemindWindow));
    public static PrivacyWindow PrivacyWindow => Ensure(ref Registry._privacyWindow, nameof(PrivacyWindow));
    public static DialogWindow PermissionsExplanationWindow => Ensure(ref Registry._permissionsExplanationWindow, nameof(PermissionsExplanationWindow));
    public static CharacterUpgradeWindow CharacterUpgradeWindow => Ensure(ref Registry._characterUpgradeWindow, nameof(CharacterUpgradeWindow));
    public static AdCharacterOfferWindow AdCharacterOfferWindow => Ensure(ref Registry._adCharacterOfferWindow, nameof(AdCharacterOfferWindow));
    public static Window SettingsPermissionExplanation => Ensure(ref Registry._settingsPermissionExplanation, nameof(SettingsPermissionExplanation));
    public static Window AdLoadingWindow => Ensure(ref Registry._adLoadingWindow, nameof(AdLoadingWindow));
    public static AndroidRateUsWindow AndroidRateUsWindow => Ensure(ref Registry._androidRateUsWindow, nameof(AndroidRateUsWindow));
    public static ExpectWindow ExpectWindow => Ensure(ref Registry._expectWindow, nameof(ExpectWindow));
    public static AuthenticatedWindow AuthenticatedWindow => Ensure(ref Registry._authenticatedWindow, nameof(AuthenticatedWindow));
    public static TipsGameWindow? TipsGameWindow => Current?._tipsGameWindow;
    public static Window NoConnectionWindow => Ensure(ref Registry._noConnectionWindow, nameof(NoConnectionWindow));
    public static SceneObject? ProcessPurchasePopover => Current?._processPurchasePopover;

    /// <summary>The registered windows, in registry order; none before the interface exists.</summary>
    public static IReadOnlyList<Window> Windows => Current?._windows ?? [];

    /// <summary>The interface's manager, or the stand-in that serves getters before it exists.</summary>
    public static new WindowsManager Instance => Registry;

    // The interface's manager, found in the loaded scenes (it may be asked for before its own created
    // hook runs). Looking for it never makes one: a manager made on a touch in the launcher scene would
    // register first and push the real one out for the whole run.
    private static WindowsManager? Current =>
        HasInstance || Runtime.Current?.FindFirst<WindowsManager>() is not null ? StaticSceneSingleton<WindowsManager>.Instance : null;

    /// <summary>
    /// Worked out on each access, so getters move over to the interface's manager as soon as it can
    /// be found.
    /// </summary>
    private static WindowsManager Registry => Current ?? StandIn();

    // Hidden and never active, so it neither registers nor runs; it goes with its scene, as do the
    // blank windows made on it.
    private static WindowsManager? _standIn;

    private static WindowsManager StandIn()
    {
        // Reused only while it is alive and belongs to the running runtime; after a change of
        // runtime a new one is made, with its own blank windows. The order matters: Runtime is
        // read only once the reference is known to be alive.
        if (_standIn.IsAlive() && ReferenceEquals(_standIn!.Runtime, Runtime.Current))
            return _standIn;
        var o = new SceneObject(nameof(WindowsManager) + " (until the interface loads)");
        // Made inactive before the component is added; on an active object the created hook could
        // run and register this manager in place of the real one.
        o.SetActive(false);
        _standIn = o.AddComponent<WindowsManager>();
        return _standIn;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        // A duplicate stops here. The handlers are static, so a second subscription would run each
        // of them twice per event.
        if (!ReferenceEquals(Current, this))
            return;
        _subscribed = true;
        GameController.CharacterReceived += OnCharacterReceived;
        // BeforeAdShown puts the loading window up, and both outcomes, finished or not, lead to
        // the same handler that takes it down.
        AdManager.BeforeAdShown += OnBeforeAdShown;
        AdManager.AdNotFinished += OnAdClosed;
        AdManager.AdFinished += OnAdClosed;
        Assets.Scripts.Services.Purchaser.PurchaseStarted += OnPurchaseStarted;
        Assets.Scripts.Services.Purchaser.PurchaseSucceeded += OnPurchaseSucceeded;
        Assets.Scripts.Services.Purchaser.PurchaseFailed += OnPurchaseFailed;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Delegates to the same static method compare equal, so removing them from a manager that
        // never subscribed would strip the live manager's handlers.
        if (!_subscribed)
            return;
        _subscribed = false;
        GameController.CharacterReceived -= OnCharacterReceived;
        AdManager.BeforeAdShown -= OnBeforeAdShown;
        AdManager.AdNotFinished -= OnAdClosed;
        AdManager.AdFinished -= OnAdClosed;
        Assets.Scripts.Services.Purchaser.PurchaseStarted -= OnPurchaseStarted;
        Assets.Scripts.Services.Purchaser.PurchaseSucceeded -= OnPurchaseSucceeded;
        Assets.Scripts.Services.Purchaser.PurchaseFailed -= OnPurchaseFailed;
    }

    /// <summary>
    /// The popover stays up from here until either outcome, success or failure, takes it down.
    /// Without an interface or a popover nothing happens.
    /// </summary>
    private static void OnPurchaseStarted(string productId) => ProcessPurchasePopover?.SetActive(true);

    private static void OnPurchaseSucceeded(Korvane.Services.PurchasedProduct product, string source) => ProcessPurchasePopover?.SetActive(false);

    /// <summary>
    /// The product may be null and is not read, so a failure that names no product still takes the
    /// popover down.
    /// </summary>
    private static void OnPurchaseFailed(Korvane.Services.PurchasedProduct? product) => ProcessPurchasePopover?.SetActive(false);

    /// <summary>
    /// Filling goes through the getters, so any listed window the interface lacks is made here,
    /// inactive.
    /// </summary>
    protected override void OnFirstFrame() => FillRegistry();

    private void FillRegistry()
    {
        // Cleared first because this can run twice: a CloseWindows before the first frame adds the
        // 29 windows, then OnFirstFrame adds them again, and the list still holds 29.
        _windows.Clear();
        // CloseWindows reaches only what is added here, in this order; having a getter is not
        // enough. AdRewardWindow, FollowerWindow, ExpectWindow, AuthenticatedWindow and
        // NoConnectionWindow are not in the list, so code that shows them has to hide them itself.
        _windows.Add(ShopConfirmationDialog);
        _windows.Add(KingsChestWindow);
        _windows.Add(SettingsWindow);
        _windows.Add(CharacterReceivedWindow);
        _windows.Add(CreditsWindow);
        _windows.Add(LanguageWindow);
        _windows.Add(ResourceDeficitWindow);
        _windows.Add(SpellInformationWindow);
        _windows.Add(PowerUpgradeInformationWindow);
        _windows.Add(QuestRewardWindow);
        _windows.Add(QuitDialog);
        _windows.Add(ChestWindow);
        _windows.Add(ParallelChestUnlockWindow);
        _windows.Add(AdventuresWindow);
        _windows.Add(RestoreEnergyWindow);
        _windows.Add(ShareScreenshotWindow);
        _windows.Add(FollowerConfirmationDialog);
        _windows.Add(UpdateGameWindow);
        _windows.Add(CommonRemindWindow);
        _windows.Add(PrivacyWindow);
        _windows.Add(PermissionsExplanationWindow);
        // Inside this class the name means the nested class below, not the namespace imported
        // above.
        _windows.Add(ProgressSynchronization.AccountsMismatchWindow);
        _windows.Add(ProgressSynchronization.ConflictWindow);
        _windows.Add(ProgressSynchronization.SyncronizationFailedWindow);
        _windows.Add(CharacterUpgradeWindow);
        _windows.Add(AdCharacterOfferWindow);
        _windows.Add(SettingsPermissionExplanation);
        _windows.Add(AdLoadingWindow);
        _windows.Add(AndroidRateUsWindow);
    }

    /// <summary>Hides at once, without a close event, every registered window the predicate accepts.</summary>
    public static void CloseWindows(Func<Window, bool> predicate)
    {
        if (Current is not { } manager)
            return;
        // A call that comes before the manager's first frame finds the list empty and would
        // otherwise close nothing.
        if (manager._windows.Count == 0)
            manager.FillRegistry();
        // The predicate is the only filter: a window already hidden gets Hide as well, with its
        // sound and other effects, unless the predicate tests IsShown. Neither the predicate nor a
        // Hide override may change the list during this loop, or the enumeration throws; a nested
        // CloseWindows is fine, as the list is already filled.
        foreach (var window in manager._windows)
            if (predicate(window))
                window.Hide(true, null);
    }

    private static void OnBeforeAdShown() => AdLoadingWindow.Show();

    // A refused second request answers while the first video still plays: the loading window stays for that one.
    private static void OnAdClosed(string? tag)
    {
        // The hide depends on IsAdShowing already being false when the playing video's own outcome
        // is raised. The tag is not looked at.
        if (!AdManager.IsAdShowing)
            AdLoadingWindow.Hide(true, null);
    }

    private static void OnCharacterReceived(string characterId, string source)
    {
        // Grants with no source, or from these three, open no window here. The match is exact and
        // case-sensitive, so a new source opens the window unless it is added to this list.
        if (string.IsNullOrEmpty(source) || source is "LockedChest" or "AdReward" or "AdCharacterOffer")
            return;
        var window = CharacterReceivedWindow;
        // The same window serves successive grants, so a second grant while it is open replaces
        // the first one's id.
        window.CharacterId = characterId;
        window.Show();
    }

    /// <summary>
    /// Returns the window in the field, or makes a blank one and stores it there. The ref must be
    /// the manager's own field: with a copy, each call would make another window.
    /// </summary>
    private static T Ensure<T>(ref T? window, string name) where T : Window, new()
    {
        // Fails for an empty field and for a window that has been destroyed, so a dead reference
        // is replaced and not handed out.
        if (window.IsAlive())
            return window!;
        var o = new SceneObject(name);
        // Inactive before the component is added, so the new window is not enabled, and Opened is
        // not raised, until something shows it.
        o.SetActive(false);
        window = o.AddComponent<T>();
        return window;
    }

    /// <summary>The windows of cloud progress synchronization.</summary>
    public static class ProgressSynchronization
    {
        /// <summary>
        /// Being nested, this class can use the private Registry and Ensure, so these windows live
        /// in the same manager's fields and follow the same rules as the others.
        /// </summary>
        public static AccountsMismatchWindow AccountsMismatchWindow => Ensure(ref Registry._accountsMismatchWindow, nameof(AccountsMismatchWindow));
        public static DifferenceDialog ConflictWindow => Ensure(ref Registry._conflictWindow, nameof(ConflictWindow));
        public static SceneObject? WaitingPopover => Current?._progressSyncWaitingPopover;
        public static Window SyncronizationFailedWindow => Ensure(ref Registry._progressSyncFailedWindow, nameof(SyncronizationFailedWindow));
    }
}
