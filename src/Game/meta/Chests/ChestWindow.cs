/*
 * Shows one chest in one of three states, each entered through its own Display method and marked
 * by the animator values 0, 1 and 2. ChestSlot opens it with callbacks or with its SlotData:
 * RunStartCallback hands control back to the slot to begin an unlock, while FinishUnlockProcess
 * empties the slot and goes on to DisplayUnlockedState. That method gives the character and the
 * stars at once, then plays the reveal in delayed calls. Payments are settled here before a
 * callback runs; trophies are charged through Client, whose answer arrives in OnTrophiesCharged.
 */
using Assets.Scripts.Extentions;
using Assets.Scripts.Services.ServerAPI;
using Assets.Scripts.Services.HapticFeedback;
using Korvane.Engine;
using Korvane.LockedChests;
using Korvane.PushNotificationsSystem;
using Korvane.UI.Components;
using SlotData = GameData.LockedChests.SlotData;
using SlotState = GameData.LockedChests.SlotData.SlotState;

namespace Korvane.UI.Windows;

/// <summary>
/// The locked chest up close, in three states: waiting (start or discard the unlock), unlocking (the
/// countdown, finish now for crowns) and open (the character it gave, its level and weapons, the stars).
/// It also sells the tournament chest for trophies through the game server.
/// </summary>
public class ChestWindow : Window
{
    public const string StateParameter = "State";
    public const float StarsDelay = 1.5f;

    [Data] private Animator? _animator;
    [Data] private TextLocalizator? _mainTitle;
    [Data] private TextLocalizator? _expectedStarsCountLabel;
    [Data] private Label? _receivedStarsCountLabel;
    [Data] private Korvane.UI.Screens.CharactersRow? _characters;
    [Data] private Image? _chest;
    [Data] private ButtonComponent? _discardButton;
    [Data] private ButtonComponent? _unlockButton;
    [Data] private Label? _unlockTime;
    [Data] private TextLocalizator? _unlockPriceLabel;
    [Data] private ButtonComponent? _finishNowButton;
    [Data] private Label? _finishNowPriceLabel;
    [Data] private Image? _progressbar;
    [Data] private TimeoutLabel? _timeoutLabel;
    [Data] private Label? _levelLabel;
    [Data] private Image[] _weaponIcons = [];
    [Data] private Image? _receivedCharacter;
    [Data] private SceneObject? _levelCartoonLight;
    [Data] private SceneObject? _weaponCartoonLight;
    [Data] private RectTransform? _starsSpawnRect;
    [Data] private ButtonComponent? _equipButton;
    [Data] private SceneObject? _trophiesProcessing;
    [Data] private Label? _trophiesCountLabel;

    private static readonly Color White = Color.White;
    private static readonly Color Yellow = Color.FromHex("#FFD23F");

    /// <summary>Raised when a chest is opened, with the chest.</summary>
    public static event Action<LockedChestDescription>? ChestOpened;

    /// <summary>
    /// Set by each Display method; the click handlers act on this chest and do nothing while it is
    /// null.
    /// </summary>
    private LockedChestDescription? _description;
    /// <summary>
    /// The slot whose unlock is counted down. It is cleared when the chest opens, and with null
    /// both OnFrame and the finish-now click do nothing.
    /// </summary>
    private SlotData? _data;
    /// <summary>
    /// Kept for RateRequest, which runs as the window is left; null until a first chest was opened.
    /// </summary>
    private LockedChestRarity? _openedChestRarity;
    // With the flight each was spawned as: an icon that has paid comes back as another reward's.
    private readonly List<(FlyingResourceReward Icon, int Flight)> _flyingRewards = [];
    /// <summary>
    /// Cleared as it is used, so one display starts at most one unlock; null also makes a parallel
    /// unlock event pass without effect.
    /// </summary>
    private Action? _onStartUnlockClickedCallback;
    private Action? _onDiscardedCallback;
    private Action<ButtonComponent>? _onUnlock, _onDiscard, _onFinishNow, _onEquip;
    private Action? _onParallelUnlock;
    /// <summary>
    /// Crown price last written, so the label changes only with the number; -1 stands for none
    /// written yet.
    /// </summary>
    private int _shownCrowns = -1;

    public LockedChestDescription? Description => _description;

    /// <summary>The character the open state shows.</summary>
    public string ReceivedCharacterId { get; private set; } = "";

    public Korvane.UI.Screens.CharactersRow? CharactersRow => _characters;

    public ButtonComponent? UnlockButton => _unlockButton;
    public ButtonComponent? DiscardButton => _discardButton;
    public ButtonComponent? FinishNowButton => _finishNowButton;
    public ButtonComponent? EquipButton => _equipButton;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_unlockButton, _onUnlock ??= OnUnlockClick);
        ButtonComponent.Subscribe(_discardButton, _onDiscard ??= OnDiscardClick);
        ButtonComponent.Subscribe(_finishNowButton, _onFinishNow ??= OnFinishNowClick);
        ButtonComponent.Subscribe(_equipButton, _onEquip ??= OnEquipClick);
        // Heard only while this window is enabled, which is why OnUnlockClick leaves it open when
        // it shows the parallel unlock window.
        WindowsManager.ParallelChestUnlockWindow.ParallelUnlockBecameAvailable += _onParallelUnlock ??= OnParallelUnlockBecameAvailable;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_unlockButton, _onUnlock);
        ButtonComponent.Unsubscribe(_discardButton, _onDiscard);
        ButtonComponent.Unsubscribe(_finishNowButton, _onFinishNow);
        ButtonComponent.Unsubscribe(_equipButton, _onEquip);
        if (_onParallelUnlock is not null)
            WindowsManager.ParallelChestUnlockWindow.ParallelUnlockBecameAvailable -= _onParallelUnlock;
        // Only DisplayOccupiedState sets this counter, so it is switched off here and cannot show
        // up when the window next opens in another state.
        _trophiesCountLabel?.Transform.Parent?.SceneObject.SetActive(false);
        _levelCartoonLight?.SetActive(false);
        _weaponCartoonLight?.SetActive(false);
        if (_receivedStarsCountLabel is not null)
            _receivedStarsCountLabel.Text = "";
        // The stars were stored when the chest opened; only the label stops following their icons.
        foreach (var (icon, flight) in _flyingRewards)
            if (icon.IsAlive() && icon.Flight == flight)
                icon.OnArrived = null;
        _flyingRewards.Clear();
    }

    // ---- occupied ----

    public void DisplayOccupiedState(LockedChestDescription description, Action? onStartUnlockClicked, Action? onDiscarded)
    {
        _description = description;
        _onStartUnlockClickedCallback = onStartUnlockClicked;
        _onDiscardedCallback = onDiscarded;
        // A tournament chest opens as soon as its trophies are charged, so it shows the trophy
        // count and has neither an unlock time nor a discard button.
        var tournament = description.Type == LockedChestRarity.Tournament;
        if (_trophiesCountLabel is not null)
        {
            _trophiesCountLabel.Transform.Parent?.SceneObject.SetActive(tournament);
            _trophiesCountLabel.Text = Money.ToString((int)GameData.Resources.Trophies.Value, ResourceType.Trophies);
        }
        FillCommon(description);
        // A free chest leaves the price blank, matching OnUnlockClick, which then charges nothing.
        _unlockPriceLabel?.SetParams(GameData.Tutorial.IsFreeUnlockAvailable(description.Type) ? "" : description.UnlockPrice.ToString());
        if (_unlockTime is not null)
        {
            _unlockTime.SceneObject.SetActive(!tournament);
            _unlockTime.Text = UnlockTimeText(description.UnlockTime);
        }
        if (tournament)
            _discardButton?.Hide(true, null);
        else
            _discardButton?.Show();
        _unlockButton?.Show();
        Show();
        _animator?.SetInteger(StateParameter, 0);
    }

    /// <summary>"2 h. 5 m." for more than an hour (the hours component: 25 h reads 1 h.), else "60 m. 0 s." (all the minutes).</summary>
    public static string UnlockTimeText(float seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // 7500 seconds read "2 h. 5 m." and 90 read "1 m. 30 s.". Exactly 3600 is not above 60
        // minutes and reads "60 m. 0 s.", while 3660 reads "1 h. 1 m.".
        return span.TotalMinutes > 60
            ? string.Join(' ', span.Hours.ToString(inv), LocalizationText.GetText("h."), span.Minutes.ToString(inv), LocalizationText.GetText("m."))
            : string.Join(' ', ((int)span.TotalMinutes).ToString(inv), LocalizationText.GetText("m."), span.Seconds.ToString(inv), LocalizationText.GetText("s."));
    }

    /// <summary>
    /// Fills what the waiting and the unlocking state have in common; the open state sets its own
    /// chest image and title.
    /// </summary>
    private void FillCommon(LockedChestDescription description)
    {
        if (_chest is not null)
            _chest.Sprite = description.ChestSprite;
        _mainTitle?.SetLocalizationKey(description.Title);
        _expectedStarsCountLabel?.SetParams(description.StarsCount);
        if (_characters is not null)
        {
            // The row switches itself off whenever the window hides; filled again, it pops its helmets in anew.
            _characters.SetCharacters(description.Characters);
            _characters.SceneObject.SetActive(true);
        }
    }

    private void OnUnlockClick(ButtonComponent _)
    {
        if (_description is not { } description)
            return;
        var price = description.UnlockPrice;
        if (description.Type == LockedChestRarity.Tournament)
        {
            // The count known here is checked first, so a request goes out only when it covers the
            // price.
            if (!GameData.Resources.HasEnoughResource(price, true))
                return;
            _trophiesProcessing?.SetActive(true);
            if (Client.Instance is not { } client)
            {
                // Without a client no answer would ever come to take the processing sign away, so
                // it is removed at once.
                _trophiesProcessing?.SetActive(false);
                return;
            }
            // The window stays in its waiting state until OnTrophiesCharged brings the answer;
            // nothing is given before that.
            client.ChargeTrophies(price, OnTrophiesCharged);
            return;
        }
        // Tested ahead of the price and of other unlocks, so a free chest starts even with too few
        // coins or beside a running unlock.
        if (GameData.Tutorial.IsFreeUnlockAvailable(description.Type))
        {
            RunStartCallback();
            return;
        }
        if (!GameData.Resources.HasEnoughResource(price, true))
            return;
        // The chest's own price is at hand by now, so crowns are not asked for a chest the player
        // could not pay for. Nothing is charged yet; OnParallelUnlockBecameAvailable does that.
        if (Components.Chests.ChestSlot.IsAnyUnlockInProgress())
        {
            WindowsManager.ParallelChestUnlockWindow.Show(price);
            return;
        }
        // The slot's StartUnlocking takes no payment, so the charge has to be made before the
        // callback.
        GameData.Resources.Charge(price);
        RunStartCallback();
    }

    private void OnTrophiesCharged(bool? charged)
    {
        _trophiesProcessing?.SetActive(false);
        // Null means there is no verdict: the chest is neither opened nor refused, and the window
        // stays as it was with the sign removed.
        if (charged is not { } value || _description is not { } description)
            return;
        if (value)
        {
            // The waiting state is closed first; DisplayUnlockedState then calls Show itself for
            // the opened chest.
            Hide(false, null);
            DisplayUnlockedState(description);
        }
        else
        {
            // The result is dropped: the call is made only for what it does about a missing
            // resource when its second argument is true, as on the other clicks.
            GameData.Resources.HasEnoughResource(description.UnlockPrice, true);
        }
    }

    private void OnParallelUnlockBecameAvailable()
    {
        // A null callback means that no chest is waiting to be started, so nothing may be charged.
        if (_description is not { } description || _onStartUnlockClickedCallback is null)
            return;
        // The crowns for the parallel unlock are paid; the chest's own price is checked again now.
        if (!GameData.Resources.HasEnoughResource(description.UnlockPrice, true))
            return;
        GameData.Resources.Charge(description.UnlockPrice);
        RunStartCallback();
    }

    private void RunStartCallback()
    {
        // Taken out of the field before it is invoked, so a second click while the window is
        // closing cannot start the unlock again.
        var callback = _onStartUnlockClickedCallback;
        _onStartUnlockClickedCallback = null;
        callback?.Invoke();
        Hide(false, null);
    }

    private void OnDiscardClick(ButtonComponent _)
    {
        // Used up before the call like the start callback, so one display discards at most one
        // chest; the slot's callback sets its state to Empty.
        var callback = _onDiscardedCallback;
        _onDiscardedCallback = null;
        callback?.Invoke();
        Hide(false, null);
    }

    // ---- unlocking ----

    public void DisplayUnlockInProgressState(LockedChestDescription description, SlotData slot)
    {
        _description = description;
        _data = slot;
        FillCommon(description);
        if (_timeoutLabel is not null)
            _timeoutLabel.TargetDatetime = slot.ChestUnlockDateTime;
        // Drawn from the clock right away, so the bar is right before the first OnFrame.
        SetProgress((slot.ChestUnlockDateTime - UnbiasedTime.UtcNow).TotalSeconds);
        // Forces the next OnFrame to write the price, even if the previous chest ended on the same
        // number.
        _shownCrowns = -1;
        _finishNowButton?.Show();
        Show();
        _animator?.SetInteger(StateParameter, 1);
    }

    /// <summary>
    /// The bar is clamped but the returned share is not: of 7200 seconds with 1800 left it is 0.75,
    /// and past the end it exceeds 1. Callers take 1 or more as finished, which an unlock time of
    /// zero gives at once.
    /// </summary>
    private float SetProgress(double remainingSeconds)
    {
        var unlockTime = _description?.UnlockTime ?? 0f;
        var fill = unlockTime <= 0f ? 1f : 1f - (float)(remainingSeconds / unlockTime);
        if (_progressbar is not null)
            _progressbar.FillAmount = Math.Clamp(fill, 0f, 1f);
        return fill;
    }

    protected override void OnFrame()
    {
        // A window that is already hiding no longer finishes the unlock, so closing it does not
        // open the chest by itself.
        if (_data is null || _timeoutLabel is null || !_timeoutLabel.Enabled || !_timeoutLabel.SceneObject.ActiveInHierarchy || IsHiding)
            return;
        var remaining = _timeoutLabel.RemainingTime.TotalSeconds;
        if (SetProgress(remaining) >= 1f)
        {
            // Returns right after, because the chest is open and there is no crown price left to
            // show.
            FinishUnlockProcess();
            return;
        }
        var crowns = Components.Chests.ChestSlot.FinishNowPrice(remaining);
        if (crowns != _shownCrowns && _finishNowPriceLabel is not null)
        {
            _shownCrowns = crowns;
            Money.Show(_finishNowPriceLabel, crowns, ResourceType.Crowns);
        }
    }

    private void OnFinishNowClick(ButtonComponent _)
    {
        if (_data is null)
            return;
        // Worked out from the clock at the moment of the click and not from the label: 1250
        // seconds left are 2.08 spans of ten minutes, so 3 crowns.
        var price = new Money(Components.Chests.ChestSlot.FinishNowPrice((_data.ChestUnlockDateTime - UnbiasedTime.UtcNow).TotalSeconds), ResourceType.Crowns);
        if (!GameData.Resources.HasEnoughResource(price, true))
            return;
        GameData.Resources.Charge(price);
        FinishUnlockProcess();
    }

    /// <summary>
    /// Common end of the countdown and of a paid finish. It takes the slot straight to Empty,
    /// because the chest is opened here and need not wait as Unlocked.
    /// </summary>
    private void FinishUnlockProcess()
    {
        if (_data is not { } slot || _description is not { } description)
            return;
        // Cleared first, so neither a further frame nor another click can finish the same unlock
        // twice; the locals keep what the rest needs.
        _data = null;
        slot.State.Value = SlotState.Empty;
        // After a paid finish the notification would otherwise still announce a chest that is
        // already open.
        PushNotifications.CancelLockedChestNotification(slot);
        Hide(false, null);
        DisplayUnlockedState(description);
    }

    // ---- open ----

    public void DisplayUnlockedState(LockedChestDescription description)
    {
        // Gives the reward as well as showing it, so each call hands out a character and stars.
        // Callers must have settled the price or the unlock beforehand.
        _description = description;
        _data = null;
        var character = description.Type == LockedChestRarity.Tutorial ? description.TryGetNewCharacter() : description.GetRandomCharacter();
        var id = character.Id;
        ReceivedCharacterId = id;
        var controller = GameController.Instance;
        var wasMax = false;
        if (GameData.Characters.IsCollected(id))
        {
            // Read before the level-up: afterwards a character that has just reached the top could
            // not be told from one that was there already.
            wasMax = GameData.Characters.GetCharacterLevel(id) == GameSettings.MaxCharacterLevel;
            controller.LevelUpCharacter(id, "LockedChest");
        }
        else
        {
            controller.GrantCharacter(id, "LockedChest");
        }
        var level = GameData.Characters.GetCharacterLevel(id);
        _levelCartoonLight?.SetActive(false);
        _weaponCartoonLight?.SetActive(false);
        // There is no step to celebrate for a character at its initial level or one that was at
        // the top before, so the level appears at once in white.
        if (wasMax || level == character.InitialLevel)
        {
            SetLevel(level, White);
        }
        else
        {
            // A character raised from 3 to 4 first shows 3 in white; two seconds later it turns to
            // 4 in yellow with the light on.
            SetLevel(level - 1, White);
            DelayedCalls.Instance.AfterSeconds(2f, () =>
            {
                SetLevel(level, Yellow);
                _levelCartoonLight?.SetActive(true);
                // Level 2 points at the first weapon icon and level 3 at the second. Level 1 gives
                // -1, and an index outside the icons leaves the light where it is.
                var weapon = level - 2;
                if (_weaponCartoonLight is not null && weapon >= 0 && weapon < _weaponIcons.Length)
                    _weaponCartoonLight.Transform.Position = _weaponIcons[weapon].Transform.Position;
                // The weapon light follows the level, about 3.25 seconds after the chest was
                // opened.
                DelayedCalls.Instance.AfterSeconds(1.25f, () => _weaponCartoonLight?.SetActive(true));
            });
        }
        var slot = 0;
        foreach (var weapon in character.GetCharacterLevelWeapons(level))
        {
            // Weapons beyond the available icons are left out.
            if (slot >= _weaponIcons.Length)
                break;
            _weaponIcons[slot].Sprite = weapon.WeaponPaletteIcon;
            _weaponIcons[slot].SceneObject.SetActive(true);
            slot++;
        }
        // The icons are reused from chest to chest, so those not filled this time must be hidden
        // or they would show an earlier character's weapons.
        for (; slot < _weaponIcons.Length; slot++)
            _weaponIcons[slot].SceneObject.SetActive(false);
        _openedChestRarity = description.Type;
        // Equipping is not offered while a tutorial chest character is recorded.
        _equipButton?.SceneObject.SetActive(string.IsNullOrEmpty(GameData.Tutorial.TutorialChestCharacterId));
        if (_chest is not null)
            _chest.Sprite = description.ChestSprite;
        if (_receivedCharacter is not null)
        {
            _receivedCharacter.Sprite = character.PreviewSprite;
            _receivedCharacter.SetNativeSize();
        }
        // OnStarArrived only appends, so the label has to start empty.
        if (_receivedStarsCountLabel is not null)
            _receivedStarsCountLabel.Text = "";
        _mainTitle?.SetLocalizationKey(description.Title);
        // The stars are stored as the chest is given, so a game killed while they fly keeps them; the icons only show them.
        if (description.StarsCount > 0)
            GameData.Resources.Add(new Money(description.StarsCount, ResourceType.Stars));
        var calls = DelayedCalls.Instance;
        calls.AfterSeconds(0.5f, () => _chest?.SceneObject.GetComponent<Animator>().PlayState(description.OpenAnimation));
        // An owned character pays its stars once, like a new one.
        calls.AfterSeconds(StarsDelay, () =>
        {
            // Display only: the amount was added to the resources above, and adding it here would
            // pay it twice.
            ShowStars(description.StarsCount);
            // Half a second after StarsDelay makes about 2 seconds from the opening, when a raised
            // level also turns yellow.
            calls.AfterSeconds(0.5f, static () =>
            {
                HapticFeedbackManager.SuccessHapticFeedback();
                UiAudioManager.Instance.PlayNewHelmSound();
            });
        });
        Show();
        _animator?.SetInteger(StateParameter, 2);
        // Raised last, so listeners find the character given, the stars stored and
        // ReceivedCharacterId set.
        ChestOpened?.Invoke(description);
    }

    /// <summary>The waiting chest can be unlocked now: free, or affordable with no other unlock running.</summary>
    public bool CanStartUnlock =>
        _description is { } d && d.Type != LockedChestRarity.Tournament && _onStartUnlockClickedCallback is not null
        && (GameData.Tutorial.IsFreeUnlockAvailable(d.Type)
            || (GameData.Resources.HasEnoughResource(d.UnlockPrice, false) && !Components.Chests.ChestSlot.IsAnyUnlockInProgress()));

    /// <summary>
    /// The event is static and outlives any one window, so its subscribers stay until this drops
    /// them all.
    /// </summary>
    internal static void ResetState() => ChestOpened = null;

    private void SetLevel(int level, Color color)
    {
        if (_levelLabel is null)
            return;
        _levelLabel.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _levelLabel.Color = color;
    }

    private void ShowStars(int stars)
    {
        // Played before the check, so a chest without stars is heard too.
        UiAudioManager.Instance.PlayKingChest();
        if (stars <= 0)
            return;
        var target = _receivedStarsCountLabel?.RectTransform;
        var icons = ResourceRewardEffect.Spawn(ResourceType.Stars, stars, _starsSpawnRect, 1, OnStarArrived, target);
        foreach (var icon in icons)
        {
            // Marked as paid because DisplayUnlockedState has already stored these stars.
            icon.IsPaid = true;
            _flyingRewards.Add((icon, icon.Flight));
        }
    }

    private void OnStarArrived(int stars)
    {
        if (_receivedStarsCountLabel is null)
            return;
        var text = _receivedStarsCountLabel.Text;
        // The label counts in symbols: an arrival worth 2 adds two star icons behind those already
        // there.
        for (var i = 0; i < stars; i++)
            text += Money.GetTextIcon(ResourceType.Stars);
        _receivedStarsCountLabel.Text = text;
    }

    private void OnEquipClick(ButtonComponent _)
    {
        var controller = GameController.Instance;
        controller.SelectCharacter(null);
        // Equipping leaves the window without passing through OnCloseClick, so the rating request
        // has to be made here as well.
        RateRequest();
        Hide(false, null);
        controller.SetCharacter(GameData.Characters.SelectedCharacterId, true);
    }

    public override void OnCloseClick(ButtonComponent? button)
    {
        base.OnCloseClick(button);
        RateRequest();
    }

    private void RateRequest()
    {
        // Rare and epic chests ask at each request, a common one only until its flag is set. Other
        // cases, such as a tutorial or tournament chest or no opened chest at all, ask nothing.
        switch (_openedChestRarity)
        {
            case LockedChestRarity.Rare or LockedChestRarity.Epic:
                AppReview.DisplayPopup();
                break;
            case LockedChestRarity.Common when !GameData.LockedChests.IsCommonChestRatePopupShown:
                AppReview.DisplayPopup();
                // Kept in GameData and not in the window, so the common chest's request is not
                // repeated by another window instance.
                GameData.LockedChests.IsCommonChestRatePopupShown = true;
                break;
        }
    }
}
