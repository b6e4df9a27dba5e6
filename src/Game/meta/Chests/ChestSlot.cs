/*
 * Drives one chest slot from its SlotData.State: a chest waits as Occupied, StartUnlocking moves
 * it to UnlockInProgress, OnFrame or a finished video to Unlocked, and opening or discarding it to
 * Empty. OnStateChanged redraws the slot for its new state, while changes of coins and of the
 * other slots refresh just the price and the start-now video. ChestWindow charges the price before
 * it calls StartUnlocking; on the video path OnAdFinished takes the coins here instead. What
 * OnEnabled subscribes OnDisabled removes, so the two must stay paired.
 */
using Korvane.Engine;
using Korvane.LockedChests;
using Korvane.PushNotificationsSystem;
using Korvane.Services.Ads;
using Korvane.UI.Windows;
using SlotData = GameData.LockedChests.SlotData;
using SlotState = GameData.LockedChests.SlotData.SlotState;

namespace Korvane.UI.Components.Chests;

/// <summary>
/// One of the four locked-chest slots of the start page: it shows its chest's state, counts the unlock
/// down on the trusted clock, offers the videos that start or finish an unlock and opens the chest window.
/// </summary>
public class ChestSlot : Behaviour
{
    public const string StateParameter = "State";
    public const string FinishNowTag = "ChestUnlockingFinishNow";
    public const string StartNowTag = "ChestUnlockingStartNow";
    // Unlocks shorter than this may be finished by a video.
    public const float FinishNowByAdMaxUnlockTime = 300f;
    /// <summary>
    /// Largest coin shortfall a video covers: at a price of 1500 the player needs at least 501
    /// coins, because 500 would leave 1000 missing.
    /// </summary>
    public const int StartNowByAdMaxShortfall = 999;
    public const float SecondsPerCrown = 600f;

    [Data] private ButtonComponent? _button;
    [Data] private Animator? _animator;
    [Data] private Image? _chestImage;
    [Data] private SceneObject? _freeOpenLabel;
    [Data] private Image? _progressbar;
    [Data] private TimeoutLabel? _timeoutLabel;
    [Data] private Label? _priceLabel;
    [Data] private AdButtonComponent? _adButton;
    [Data] private SceneObject? _adButtonStartNow;
    [Data] private SceneObject? _adButtonFinishNow;
    [Data] private SceneObject? _occupiedLabel;
    [Data] private TextLocalizator? _chestTypeLabel;
    /// <summary>
    /// Position in GameData.LockedChests.Data. It also goes into this slot's ad tags and is matched
    /// with the index ChestAdded reports, so two slots with the same value would act on the same
    /// chest.
    /// </summary>
    [Data] private int _dataIndex;

    private SlotData? _data;
    private Action<int>? _onChestAdded;
    private Action<SecureInt32>? _onCoins;
    private Action<ScreenName, ScreenName>? _onScreenChanged;
    private Action<ButtonComponent>? _onClick;
    private Action<SlotState>? _onState;
    private Action<SlotState>? _onAnySlotState;
    // A free-unlock chest also shows its price by the other slots' states.
    private bool _watchesAllSlots;
    /// <summary>
    /// Crown price last written to the label, so that OnFrame rewrites the text only when the
    /// number changes. A running unlock costs at least 1, which leaves -1 free to mean that nothing
    /// is written yet.
    /// </summary>
    private int _shownCrowns = -1;

    /// <summary>
    /// Looked up on first use, so it can be read before OnCreated has run.
    /// </summary>
    public SlotData Data => _data ??= GameData.LockedChests.Data[_dataIndex];

    public AdButtonComponent? AdButton => _adButton;

    public ButtonComponent? Button => _button;

    /// <summary>
    /// Looked up at each read, so it follows Data.ChestType when the slot receives another chest;
    /// callers take null as no chest to show.
    /// </summary>
    private LockedChestDescription? Description => LockedChestsDescriptions.Get(Data.ChestType);

    protected override void OnCreated()
    {
        _data = GameData.LockedChests.Data[_dataIndex];
        if (_adButton is not null)
            _adButton.OnAdFinished = OnAdFinished;
        // Held from creation to destruction and not just while enabled, so a chest added while the
        // slot is disabled is still noticed.
        GameData.LockedChests.ChestAdded += _onChestAdded = OnChestAdded;
    }

    protected override void OnDestroyed()
    {
        if (_onChestAdded is not null)
            GameData.LockedChests.ChestAdded -= _onChestAdded;
    }

    protected override void OnEnabled()
    {
        // The handlers are kept in fields, so OnDisabled removes the same delegates and a later
        // enabling reuses them.
        GameData.Resources.Coins.Changed += _onCoins ??= OnCoinsChanged;
        ScreensManager.ScreenChanged += _onScreenChanged ??= OnScreenChanged;
        if (_button is not null)
            _button.Click += _onClick ??= OnClick;
        Data.State.Changed += _onState ??= OnStateChanged;
        // Changed tells only of later changes, so the present state has to be drawn by a direct
        // call.
        OnStateChanged(Data.State.Value);
        if (_timeoutLabel is not null)
            _timeoutLabel.TargetDatetime = Data.ChestUnlockDateTime;
        // Read once per enabling. While it is set, a change in any slot redraws this price, so the
        // free label can give way once the free unlock was spent on another chest.
        _watchesAllSlots = GameData.Tutorial.IsFreeUnlockAvailable(Data.ChestType);
        // Every slot follows the others: an unlock starting anywhere takes this slot's start-now video away.
        foreach (var slot in GameData.LockedChests.Data)
            slot.State.Changed += _onAnySlotState ??= OnAnySlotStateChanged;
    }

    protected override void OnDisabled()
    {
        if (_onCoins is not null)
            GameData.Resources.Coins.Changed -= _onCoins;
        if (_onScreenChanged is not null)
            ScreensManager.ScreenChanged -= _onScreenChanged;
        if (_button is not null && _onClick is not null)
            _button.Click -= _onClick;
        if (_onState is not null)
            Data.State.Changed -= _onState;
        if (_onAnySlotState is not null)
            foreach (var slot in GameData.LockedChests.Data)
                slot.State.Changed -= _onAnySlotState;
        _watchesAllSlots = false;
        // OnChestAdded switches on this animation and the type label for a newly found chest; both
        // end here, so the slot is plain when it is next shown.
        if (_chestImage?.SceneObject.GetComponent<Animator>() is { } chestAnimator)
            chestAnimator.Enabled = false;
        _chestTypeLabel?.SceneObject.SetActive(false);
    }

    /// <summary>A video may pay what the player lacks to start this unlock: a small coin shortfall, no unlock running.</summary>
    public bool IsStartNowByAdAvailable
    {
        get
        {
            if (Description is not { } description || description.Type == LockedChestRarity.Tutorial)
                return false;
            var price = description.UnlockPrice;
            // A video stands in for coins only.
            if (price.ResourceType != ResourceType.Coins)
                return false;
            var shortfall = (int)price - (int)GameData.Resources.Coins.Value;
            // At a price of 1500 with 600 coins the shortfall is 900 and the video is offered;
            // with 1500 coins or more it is below 1, and the chest can simply be paid for.
            if (shortfall < 1 || shortfall > StartNowByAdMaxShortfall || GameController.isGameStarted || !AdManager.IsRewardedVideoAdReady)
                return false;
            return !IsAnyUnlockInProgress();
        }
    }

    /// <summary>The chest can be started now: free, or its price is at hand.</summary>
    public bool CanStartUnlock =>
        Description is { } d && (GameData.Tutorial.IsFreeUnlockAvailable(d.Type) || GameData.Resources.HasEnoughResource(d.UnlockPrice, false));

    /// <summary>
    /// Looks at every slot, the asking one included. ChestWindow uses it too, to send a second
    /// unlock through the parallel unlock window.
    /// </summary>
    public static bool IsAnyUnlockInProgress()
    {
        foreach (var slot in GameData.LockedChests.Data)
            if (slot.State.Value == SlotState.UnlockInProgress)
                return true;
        return false;
    }

    /// <summary>The crowns that finish an unlock now: one per started ten minutes left.</summary>
    public static int FinishNowPrice(double remainingSeconds) => (int)MathF.Ceiling((float)remainingSeconds / SecondsPerCrown);

    private void OnStateChanged(SlotState state)
    {
        _animator?.SetInteger(StateParameter, (int)state);
        var description = Description;
        if (_chestImage is not null && description is not null)
            _chestImage.Sprite = description.ChestSprite;
        // Hidden before the switch, and shown again only by a case that qualifies, so a video
        // offered for the previous state does not linger.
        _adButton?.Hide(true, null);
        // The price label serves both the coin price and the crown price, so the crowns must be
        // written anew even if their number is the same as last time.
        _shownCrowns = -1;
        if (description is null)
            return;
        switch (state)
        {
            case SlotState.UnlockInProgress:
                // A time of 299 seconds qualifies and 300 does not; an unlock time of 0 is left
                // out because OnFrame ends it at once.
                if (description.Type != LockedChestRarity.Tutorial && description.UnlockTime > 0f && description.UnlockTime < FinishNowByAdMaxUnlockTime
                    && !GameController.isGameStarted && AdManager.IsRewardedVideoAdReady)
                    ShowAd(FinishNowTag, finishNow: true);
                break;
            case SlotState.Occupied:
                _occupiedLabel?.SetActive(GameController.IsGamePaused || !GameController.isGameStarted);
                ShowPrice();
                if (IsStartNowByAdAvailable)
                    ShowAd(StartNowTag, finishNow: false);
                break;
        }
    }

    private void ShowPrice()
    {
        // Asked anew on each call, because StartUnlocking on any slot marks the free chest as
        // used.
        var free = GameData.Tutorial.IsFreeUnlockAvailable(Data.ChestType);
        _freeOpenLabel?.SetActive(!GameController.isGameStarted && free && Data.State.Value == SlotState.Occupied);
        if (_priceLabel is not null && Description is { } description)
            _priceLabel.Text = GameController.isGameStarted || free ? "" : description.UnlockPrice.ToString();
    }

    private void ShowAd(string tag, bool finishNow)
    {
        if (_adButton is null)
            return;
        // OnAdFinished compares this tag to tell which of the two rewards was earned, so it has to
        // be set before the button is shown.
        _adButton.AdTag = AdManager.IndexedTag(tag, _dataIndex);
        _adButton.Show();
        _adButtonFinishNow?.SetActive(finishNow);
        _adButtonStartNow?.SetActive(!finishNow);
    }

    private void OnCoinsChanged(SecureInt32 _) => RefreshStartNowAd();

    private void RefreshStartNowAd()
    {
        // Without the state check, a coin change during an unlock would replace the finish-now
        // tag, and the watched video would no longer finish the unlock.
        if (Data.State.Value != SlotState.Occupied || _adButton is null)
            return;
        var available = IsStartNowByAdAvailable;
        _adButton.AdTag = AdManager.IndexedTag(StartNowTag, _dataIndex);
        _adButton.SceneObject.SetActive(available);
        if (available)
        {
            _adButtonFinishNow?.SetActive(false);
            _adButtonStartNow?.SetActive(true);
        }
    }

    private void OnAnySlotStateChanged(SlotState _)
    {
        if (_watchesAllSlots)
            ShowPrice();
        RefreshStartNowAd();
    }

    protected override void OnFrame()
    {
        // The label supplies the remaining time, so nothing advances here while it is missing,
        // disabled or hidden. The end is stored as a date, so no time is lost meanwhile.
        if (Data.State.Value != SlotState.UnlockInProgress || _timeoutLabel is null || !_timeoutLabel.Enabled || !_timeoutLabel.SceneObject.ActiveInHierarchy)
            return;
        var unlockTime = Description?.UnlockTime ?? 0f;
        var remaining = _timeoutLabel.RemainingTime.TotalSeconds;
        // With an unlock time of 1200 seconds and 300 left the bar is at 0.75. A time of zero or
        // less counts as full, which avoids the division and unlocks the chest in this frame.
        var fill = unlockTime <= 0f ? 1f : 1f - (float)(remaining / unlockTime);
        if (_progressbar is not null)
            _progressbar.FillAmount = Math.Clamp(fill, 0f, 1f);
        if (fill >= 1f)
        {
            Data.State.Value = SlotState.Unlocked;
            return;
        }
        // 601 seconds left cost 2 crowns, 600 cost 1.
        var crowns = FinishNowPrice(remaining);
        if (crowns != _shownCrowns && _priceLabel is not null)
        {
            _shownCrowns = crowns;
            Money.Show(_priceLabel, crowns, ResourceType.Crowns);
        }
    }

    private void OnAdFinished()
    {
        var tag = _adButton?.AdTag ?? "";
        if (tag == AdManager.IndexedTag(FinishNowTag, _dataIndex))
        {
            // The unlock ends ahead of its time, so the notification scheduled by StartUnlocking
            // would come too late.
            PushNotifications.CancelLockedChestNotification(Data);
            Data.State.Value = SlotState.Unlocked;
        }
        // Only while no other chest unlocks: the video never pays for a second, parallel unlock.
        else if (tag == AdManager.IndexedTag(StartNowTag, _dataIndex) && Data.State.Value == SlotState.Occupied && !IsAnyUnlockInProgress())
        {
            // The player gives all the coins at hand and the video covers the rest: at a price of
            // 1500 with 600 coins, the 600 are taken and 900 are waived.
            GameData.Resources.Coins.Value = 0;
            StartUnlocking();
        }
    }

    /// <summary>Starts the unlock now: it ends its unlock time from now on the trusted clock.</summary>
    public void StartUnlocking()
    {
        // Set before the state changes, because that change makes the slots ask again whether a
        // free unlock is available.
        if (!GameData.Tutorial.IsFreeLockedChestUsed)
            GameData.Tutorial.IsFreeLockedChestUsed = true;
        var description = Description;
        // The date comes before the state, so whoever reacts to UnlockInProgress already reads the
        // new end.
        Data.ChestUnlockDateTime = UnbiasedTime.UtcNow.AddSeconds(description?.UnlockTime ?? 0f);
        Data.State.Value = SlotState.UnlockInProgress;
        // OnEnabled sets this target as well, but the slot is already enabled here, and OnFrame
        // would otherwise count towards the previous date.
        if (_timeoutLabel is not null)
            _timeoutLabel.TargetDatetime = Data.ChestUnlockDateTime;
        if (description is not null && description.Type != LockedChestRarity.Tutorial)
            PushNotifications.TryScheduleLockedChestNotification(Data);
    }

    private void OnClick(ButtonComponent _)
    {
        if (GameController.isGameStarted || Description is not { } description)
            return;
        var window = WindowsManager.ChestWindow;
        switch (Data.State.Value)
        {
            case SlotState.Occupied:
                // The window calls StartUnlocking only once the price is settled; the second
                // callback discards the chest by emptying the slot.
                window.DisplayOccupiedState(description, StartUnlocking, () => Data.State.Value = SlotState.Empty);
                break;
            case SlotState.UnlockInProgress:
                // The slot data goes along because the window itself empties the slot when the
                // unlock is finished there.
                window.DisplayUnlockInProgressState(description, Data);
                break;
            case SlotState.Unlocked:
                // The window gives out the contents first, and the slot is emptied after; the
                // description was read before, so emptying cannot affect it.
                window.DisplayUnlockedState(description);
                Data.State.Value = SlotState.Empty;
                break;
        }
    }

    private void OnScreenChanged(ScreenName previous, ScreenName next)
    {
        if (previous != ScreenName.GameOver || next != ScreenName.Start)
            return;
        // Coming back from a finished game, the slot redraws everything by running both steps
        // itself. OnDisabled must go first, or each handler would be attached twice.
        OnDisabled();
        OnEnabled();
    }

    private void OnChestAdded(int index)
    {
        // An index of -1, which ChestPanel shows as no place, gets no further than this.
        if (index != _dataIndex)
            return;
        if (_chestImage?.SceneObject.GetComponent<Animator>() is { } chestAnimator)
            chestAnimator.Enabled = true;
        if (_chestTypeLabel is not null && Description is { } description)
        {
            _chestTypeLabel.SetLocalizationKey(description.TitleShort);
            _chestTypeLabel.SceneObject.SetActive(true);
        }
    }
}
