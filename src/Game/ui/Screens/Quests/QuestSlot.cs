/*
 * Presents one entry of the quest data in two states, told apart by an id of -1: waiting for a new
 * quest, or holding one. UpdateState sets up the widgets for the state, and OnFrame keeps the
 * countdown current and notices when the state has changed underneath. Changes are made visible by
 * RefreshWithFlash, which disables the component and enables it again, so that OnEnabled runs
 * UpdateState. Taps go through OnClick, which skips the wait, collects a reward or buys
 * completion. OnCreated must have set the quest data before any of this runs.
 */
using Korvane.Engine;
using Korvane.Objectives.Quests;
using Korvane.UI.Components;
using Korvane.UI.Screens;

namespace Korvane.UI.Screens.Quests;

/// <summary>
/// One quest slot on the quests page: the quest with its progress and a crown price to finish it now,
/// the collect button once it is complete, or, while the slot waits, the countdown with a price to skip
/// the wait and a video that renews it for free.
/// </summary>
public class QuestSlot : Behaviour
{
    public const string IsVisualProgressUpdatedParameter = "IsVisualProgressUpdated";
    public const string IsCompleteParameter = "IsComplete";
    public const string FlashTrigger = "Flash";
    public const string AdTagPrefix = "RenewQuest";

    [Data] private Animator? _animator;
    [Data] private SceneObject? _buttonsRoot;
    [Data] private ButtonComponent? _button;
    [Data] private AdButtonComponent? _adButton;
    [Data] private TextLocalizator? _questTitle;
    [Data] private SceneObject? _nextQuestLabel;
    [Data] private TimeoutLabel? _timeoutLabel;
    [Data] private Image? _progressBar;
    [Data] private LazyProgressComponent? _questProgress;
    [Data] private Label? _priceLabel;
    [Data] private SceneObject? _skipLabel;
    [Data] private SceneObject? _getLabel;
    /// <summary>
    /// One index serves the saved quest data, the models in QuestsManager and the ad tag, so those
    /// lists must keep the same order.
    /// </summary>
    [Data] private int _dataIndex;

    /// <summary>
    /// Set in OnCreated and kept from then on. The members below use it without a null check.
    /// </summary>
    private GameData.Quests.DataElement? _questData;
    private readonly Action<ButtonComponent> _onClick;
    private readonly Action _onRenewAdFinished;
    private Action? _onFlashHalfDone;
    private Action? _finalize;
    private DelayedCallHandle _flashCall;
    /// <summary>
    /// Starts at -1, which no displayed price equals, so the first price is always written.
    /// </summary>
    private int _shownPrice = -1;

    // Made with the page: the quests page may first show inside a round's reset.
    public QuestSlot()
    {
        _onClick = OnClick;
        _onRenewAdFinished = OnRenewAdFinished;
    }

    public int DataIndex => _dataIndex;

    public ButtonComponent? Button => _button;

    private bool IsEmpty => _questData!.Id == -1;

    /// <summary>Skip price of a waiting slot: a crown for every started 20 minutes.</summary>
    public static int SkipPrice(TimeSpan remaining) => Math.Max(0, (int)MathF.Ceiling((float)remaining.TotalMinutes / 20f));

    /// <summary>Price to complete a quest now: up to ten crowns, by the share still missing.</summary>
    public static int CompletePrice(int progress, int required) =>
        required <= 0 ? 0 : (int)MathF.Ceiling((1f - progress / (float)required) * 10f);

    // The price is written into its label: the room for it is made with the page.
    protected override void OnMadeAhead() => _priceLabel?.ReserveText();

    protected override void OnCreated()
    {
        _questData = GameData.Quests.Data[_dataIndex];
        if (_adButton is not null)
        {
            // The index is part of the tag, so each slot's renewal ad is told apart from those of
            // the other slots.
            _adButton.AdTag = Korvane.Services.Ads.AdManager.IndexedTag(AdTagPrefix, _dataIndex);
            _adButton.OnBeforeAdShown = AdButtonComponent.DoNothing;
            _adButton.OnAdFinished = _onRenewAdFinished;
        }
    }

    protected override void OnEnabled()
    {
        ButtonComponent.Subscribe(_button, _onClick);
        // Besides the first display, this is the refresh that RefreshWithFlash counts on when it
        // sets Enabled back to true.
        UpdateState();
        // Coming from the game-over page the slot shows its quest without any buttons. With no
        // previous page they are shown.
        _buttonsRoot?.SetActive(ScreensManager.PreviousScreen?.ScreenName != ScreenName.GameOver);
    }

    protected override void OnDisabled() => ButtonComponent.Unsubscribe(_button, _onClick);

    private QuestData? Description => IsEmpty ? null : QuestsDescriptions.GetDescription(_questData!.Id);

    private TimeSpan Remaining => _questData!.NextQuestDateTime - UnbiasedTime.UtcNow;

    /// <summary>
    /// Gives 0 for a waiting slot or an id without a description.
    /// </summary>
    private int CurrentCompletePrice => Description is { } quest ? CompletePrice(_questData!.ProgressCounter, quest.RequiredCounterValue) : 0;

    private void UpdateState()
    {
        _animator?.SetBool(IsVisualProgressUpdatedParameter, false);
        if (IsEmpty)
        {
            var adReady = Korvane.Services.Ads.AdManager.IsRewardedVideoAdReady;
            // The two buttons exclude each other: with a video ready the free renewal replaces the
            // paid skip, otherwise the paid one stands in.
            _adButton?.SceneObject.SetActive(adReady);
            _button?.SceneObject.SetActive(!adReady);
            _nextQuestLabel?.SetActive(true);
            _questTitle?.SceneObject.SetActive(false);
            _questProgress?.SceneObject.SetActive(false);
            if (_timeoutLabel is not null)
            {
                _timeoutLabel.TargetDatetime = _questData!.NextQuestDateTime;
                _timeoutLabel.SceneObject.SetActive(true);
            }
            _progressBar?.SceneObject.SetActive(true);
            _animator?.SetBool(IsCompleteParameter, false);
            _getLabel?.SetActive(false);
            _skipLabel?.SetActive(true);
            // With 45 minutes left, 45 / 20 = 2.25 rounds up to 3 crowns. A time already past
            // gives 0.
            ShowPrice(SkipPrice(Remaining));
        }
        else
        {
            // An id without a description counts as requiring 0. The "required > 0" test below
            // then keeps such a quest from looking complete.
            var required = Description?.RequiredCounterValue ?? 0;
            var progress = _questData!.ProgressCounter;
            _adButton?.SceneObject.SetActive(false);
            _button?.SceneObject.SetActive(true);
            _nextQuestLabel?.SetActive(false);
            if (_questTitle is not null)
            {
                _questTitle.SceneObject.SetActive(true);
                _questTitle.SetLocalizationKey(Description?.Title ?? "");
            }
            if (_questProgress is not null)
            {
                _questProgress.SceneObject.SetActive(true);
                _questProgress.MaxValue = required;
                _questProgress.TargetValue = progress;
            }
            _timeoutLabel?.SceneObject.SetActive(false);
            _progressBar?.SceneObject.SetActive(false);
            var complete = required > 0 && progress >= required;
            _getLabel?.SetActive(complete);
            _skipLabel?.SetActive(!complete);
            _priceLabel?.SceneObject.SetActive(!complete);
            // Progress 7 of 20 leaves 0.65 of the quest, times ten is 6.5, rounded up to 7 crowns.
            // A finished quest has its price label hidden instead.
            if (!complete)
                ShowPrice(CompletePrice(progress, required));
            _animator?.SetBool(IsCompleteParameter, complete);
        }
        // Run at once so that the bar, price and animator flag fit the new state without waiting
        // for the next frame.
        OnFrame();
    }

    private void ShowPrice(int price)
    {
        if (_priceLabel is null)
            return;
        _priceLabel.SceneObject.SetActive(true);
        // OnFrame calls this every frame for a waiting slot, so the text is rewritten only when
        // the price changes. The label is activated before this check, because it may have been
        // hidden while the price stayed the same.
        if (price == _shownPrice)
            return;
        _shownPrice = price;
        Money.Show(_priceLabel, price, ResourceType.Crowns);
    }

    protected override void OnFrame()
    {
        if (IsEmpty)
        {
            var remaining = Remaining;
            ShowPrice(SkipPrice(remaining));
            var renew = QuestsManager.QuestsRenewTime.TotalSeconds;
            // The share of the wait already over: with a renewal time of 60 minutes and 15 left, 1
            // - 15/60 = 0.75. A renewal time of 0 or less counts as full.
            var fill = renew <= 0 ? 1f : 1f - (float)(remaining.TotalSeconds / renew);
            if (_progressBar is not null)
                _progressBar.FillAmount = Math.Clamp(fill, 0f, 1f);
            // A full bar is not enough: the manager must also hold a model at this index. Until
            // then the slot stays in its waiting view with the bar full.
            if (fill >= 1f && QuestsManager.QuestsModels.Count > _dataIndex && QuestsManager.QuestsModels[_dataIndex] is not null)
                RefreshWithFlash();
        }
        else if (_timeoutLabel is not null && _timeoutLabel.SceneObject.ActiveSelf)
        {
            // The slot has a quest, yet the countdown label is still active, so the view belongs
            // to the waiting state. UpdateState switches the label off, which ends this case.
            RefreshWithFlash();
        }
        else
        {
            _animator?.SetBool(IsVisualProgressUpdatedParameter, _questProgress is not null && _questProgress.Enabled);
        }
    }

    private void RefreshWithFlash()
    {
        // Disabling also unsubscribes the button, so no tap lands during the flash. The delayed
        // callback enables the component again, and OnEnabled then draws the new state. Without an
        // animator both happen at once.
        Enabled = false;
        if (_animator is null)
        {
            Enabled = true;
            return;
        }
        _animator.SetTrigger(FlashTrigger);
        DelayedCalls.AfterNewAnimationComplete(ref _flashCall, _animator, 0.5f, _onFlashHalfDone ??= () => Enabled = true);
    }

    private void OnRenewAdFinished()
    {
        // The slot is checked again because it may have received a quest while the video was
        // playing, and that quest must not be discarded.
        if (IsEmpty && QuestsManager.Discard(_dataIndex))
            RefreshWithFlash();
    }

    private void OnClick(ButtonComponent button)
    {
        if (IsEmpty)
        {
            // Worked out again at the tap, so the charge follows the time left now and not the
            // label.
            var price = SkipPrice(Remaining);
            // Discard comes after the balance check and before the charge, so a discard that fails
            // costs nothing.
            if (GameData.Resources.HasEnoughResource(ResourceType.Crowns, price, true) && QuestsManager.Discard(_dataIndex))
            {
                GameData.Resources.Charge(ResourceType.Crowns, price);
                RefreshWithFlash();
            }
            return;
        }
        var quest = Description;
        if (quest is not null && _questData!.ProgressCounter >= quest.RequiredCounterValue)
        {
            var window = WindowsManager.QuestRewardWindow;
            // Only the reward window's callback finalizes the quest, so opening the window alone
            // leaves it complete and still to be collected.
            window.OnRewardReceived = _finalize ??= FinalizeQuest;
            window.Show();
            return;
        }
        var completePrice = CurrentCompletePrice;
        if (!GameData.Resources.HasEnoughResource(ResourceType.Crowns, completePrice, true))
            return;
        GameData.Resources.Charge(ResourceType.Crowns, completePrice);
        QuestsManager.Purchase(_dataIndex);
        // Called directly, without a flash: the quest stays in its slot, and its widgets are set
        // again from the data as Purchase left it.
        UpdateState();
    }

    private void FinalizeQuest()
    {
        // The manager must change the data first, because the refresh that follows the flash reads
        // it.
        QuestsManager.FinilizeQuest(_dataIndex);
        RefreshWithFlash();
    }
}
