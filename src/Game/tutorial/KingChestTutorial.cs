/*
 * Leads the player through the first king's gift as a chain of button clicks, where each handler
 * detaches itself and arms the next step. TryStart highlights the shop button, or goes straight to
 * the gift's tile when the shop is already open. Tapping the tile hides the blocker and leaves the
 * reward window to the player, while OnFrame and the close button both wait for that part to end.
 * Whichever comes first highlights the shop's close button, and its click ends the stage and
 * relaunches.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Components;
using Korvane.UI.Windows;
using SlotState = GameData.LockedChests.SlotData.SlotState;

namespace Korvane.Tutorial;

/// <summary>
/// The king's gift's tutorial: the first gift is taken from its tile in the shop. It runs on the shop
/// page as well as on the start page, until the first king's chest is counted.
/// </summary>
public class KingChestTutorial : StartScreenStage
{
    [Data] private ButtonComponent? _shopButton;
    [Data] private ScrollView? _shopScrollRect;
    [Data] private ButtonComponent? _getKingRewardButton;
    [Data] private TimeoutLabel? _nextRewardTimeoutLabel;
    [Data] private ButtonComponent? _closeKingRewardWindowButton;
    [Data] private ButtonComponent? _closeShopButton;

    private Action<ButtonComponent>? _onShopButton, _onKingReward, _onCloseKingReward, _onCloseShop;
    private Action<Type, List<RewardInformation>>? _onRewardReceived;
    private Action? _focusCloseButton;
    private DelayedCallHandle _focusCall;

    public ScrollView? ShopScrollRect => _shopScrollRect;

    public ButtonComponent? GetKingRewardButton => _getKingRewardButton;

    /// <summary>
    /// Read from the chest counter rather than a flag of its own, so it can turn true while the
    /// later steps are still running.
    /// </summary>
    public override bool IsComplete => GameSettings.KingChestsAmount.Value > 0;

    public override bool IsAvailable
    {
        get
        {
            if (GameSettings.KingChestsAmount.Value > 0)
                return false;
            var screen = ScreensManager.CurrentScreen?.ScreenName;
            // A gift due at exactly this moment does not count yet; the time must have passed.
            if (screen is not (ScreenName.Start or ScreenName.Shop) || UnbiasedTime.UtcNow <= GameData.NextGiftTime.Value)
                return false;
            // A chest other than the tutorial one must occupy a slot. With just the tutorial chest
            // in the slots, the gift's tutorial waits.
            foreach (var slot in GameData.LockedChests.Data)
                if (slot.State.Value == SlotState.Occupied && slot.ChestType != LockedChestRarity.Tutorial)
                    return true;
            return false;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        // Frames are of use just between the tap on the gift and the closing of its window, so
        // GetKingRewardButtonOnClick switches them on and the close step off.
        Enabled = false;
    }

    public override bool TryStart()
    {
        if (!base.TryStart())
            return false;
        StageSteps.Register("Shop_Tutorial_Started");
        this.ShowBlocker();
        IsActive = true;
        if (ScreensManager.CurrentScreen?.ScreenName == ScreenName.Shop || _shopButton is null)
        {
            // With no click to wait for, the handler is called directly with null. IsActive is set
            // before it because the call may end the stage at once when the gift's button is
            // missing.
            ShopButtonOnClick(null);
            return true;
        }
        _shopButton.Click += _onShopButton ??= ShopButtonOnClick;
        this.Lift(_shopButton, false);
        StageSteps.Register("Shop_Tutorial_Open_Button_Highlighted");
        return true;
    }

    private void ShopButtonOnClick(ButtonComponent? button)
    {
        ButtonComponent.Unsubscribe(_shopButton, _onShopButton);
        if (_shopScrollRect is not null)
            _shopScrollRect.VerticalNormalizedPosition = 1f;
        this.Drop(_shopButton);
        if (_getKingRewardButton is null)
        {
            this.End();
            return;
        }
        this.Lift(_getKingRewardButton, true);
        this.PlayBlocker(StageSteps.SlowBlockerAppearanceState);
        _getKingRewardButton.Click += _onKingReward ??= GetKingRewardButtonOnClick;
        StageSteps.Register("Shop_Tutorial_Open_Button_Clicked");
    }

    private void GetKingRewardButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onKingReward;
        this.Drop(button);
        this.HideBlocker();
        // From here two things can finish the window's part: this click, or OnFrame finding the
        // countdown at zero. Both lead to KingRewardWindowCloseButtonOnClick.
        ButtonComponent.Subscribe(_closeKingRewardWindowButton, _onCloseKingReward ??= KingRewardWindowCloseButtonOnClick);
        Enabled = true;
        RewardWindow.RewardReceived += _onRewardReceived ??= KingsRewardWindowOnRewardReceived;
        StageSteps.Register("Shop_Tutorial_King_Reward_Opened");
    }

    private void KingsRewardWindowOnRewardReceived(Type windowType, List<RewardInformation> rewards)
    {
        // The event also reports other reward windows; the handler stays attached until the king's
        // chest window is the one reporting.
        if (windowType != typeof(KingsChestWindow))
            return;
        RewardWindow.RewardReceived -= _onRewardReceived;
        DelayedCalls.NextFrame(ref _focusCall, _focusCloseButton ??= FocusCloseButton);
    }

    private void FocusCloseButton() => _closeKingRewardWindowButton?.Animator.PlayState(StageSteps.TutorialFocusState);

    // The next gift is due already: the countdown has nothing to wait for, the window's part is over.
    protected override void OnFrame()
    {
        if (_nextRewardTimeoutLabel is null || !_nextRewardTimeoutLabel.SceneObject.ActiveInHierarchy
            || _nextRewardTimeoutLabel.RemainingTime.TotalSeconds > 0)
            return;
        // Null stands for a step taken without a click, which is why the close handler works with
        // the field and not with its argument.
        KingRewardWindowCloseButtonOnClick(null);
        Enabled = false;
    }

    private void KingRewardWindowCloseButtonOnClick(ButtonComponent? button)
    {
        // When the window's part ends before a reward was reported, this subscription is still
        // open and would later play the focus animation out of turn.
        if (_onRewardReceived is not null)
            RewardWindow.RewardReceived -= _onRewardReceived;
        ButtonComponent.Unsubscribe(_closeKingRewardWindowButton, _onCloseKingReward);
        Enabled = false;
        if (_closeShopButton is null)
        {
            this.End();
            return;
        }
        _closeShopButton.Click += _onCloseShop ??= ShopScreenCloseButtonOnClick;
        this.ShowBlocker();
        this.Lift(_closeShopButton, false);
        StageSteps.Register("Shop_Tutorial_King_Reward_Close_Button_Clicked");
    }

    private void ShopScreenCloseButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onCloseShop;
        this.Drop(button);
        this.End();
        StageSteps.Register("Shop_Tutorial_Close_Button_Clicked");
        // Reached by the full path alone; the early endings for a missing button call End without
        // a relaunch.
        this.Relaunch();
    }

    protected override void OnDestroyed()
    {
        // The stage can go away at any step, so the pending call and the handlers of all steps are
        // removed, whichever of them were attached.
        base.OnDestroyed();
        DelayedCalls.Stop(ref _focusCall);
        ButtonComponent.Unsubscribe(_shopButton, _onShopButton);
        ButtonComponent.Unsubscribe(_getKingRewardButton, _onKingReward);
        ButtonComponent.Unsubscribe(_closeKingRewardWindowButton, _onCloseKingReward);
        ButtonComponent.Unsubscribe(_closeShopButton, _onCloseShop);
        if (_onRewardReceived is not null)
            RewardWindow.RewardReceived -= _onRewardReceived;
    }
}
