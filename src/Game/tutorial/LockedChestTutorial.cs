/*
 * Guides the tutorial chest in two passes, told apart by IsFreeLockedChestUsed, which is read here
 * but set elsewhere. The first pass highlights the occupied slot and then the unlock button, and
 * ends there. A watch on the slot's state outlives that ending: when the chest is ready it
 * relaunches the stage, or, if the chest window is open, goes on in it directly. The second pass
 * highlights the unlocked slot and then the window's close button, where completion is stored.
 * Meanwhile CharacterReceived supplies the id of the helmet from the chest.
 */
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Components.Chests;
using SlotState = GameData.LockedChests.SlotData.SlotState;

namespace Korvane.Tutorial;

/// <summary>
/// The locked chests' tutorial: the tutorial chest's free unlock is started, and once it is ready the
/// chest is opened; the helmet it gives is remembered for the helmets' tutorial.
/// </summary>
public class LockedChestTutorial : StartScreenStage
{
    public const string LockedChestSource = "LockedChest";
    public const float LiftDelay = 0.5f;
    public const float CloseButtonPause = 2f;

    [Data] private List<ButtonComponent> _chestSlotButtons = [];
    [Data] private ButtonComponent? _unlockChestButton;
    [Data] private ButtonComponent? _closeChestWindowButton;

    /// <summary>
    /// Index into both the saved slots and _chestSlotButtons, set by TryStart before LiftSlot is
    /// scheduled.
    /// </summary>
    private int _slotIndex = -1;
    /// <summary>
    /// The view that was lifted, kept because Drop must be given that same component and not the
    /// button that was clicked.
    /// </summary>
    private ChestSlot? _liftedSlot;
    private bool _watchesSlots;
    private readonly Action<ButtonComponent> _onSlot, _onUnlock, _onClose;
    private readonly Action<SlotState> _onSlotState;
    private readonly Action<string, string> _onCharacterReceived;
    private readonly Action _liftSlot, _unfreeze;
    private DelayedCallHandle _liftCall, _unfreezeCall;

    // Made with the stage: the start page launches it inside a round's reset.
    public LockedChestTutorial()
    {
        _onSlot = ChestSlotOnClick;
        _onUnlock = UnlockChestButtonOnClick;
        _onClose = CloseChestWindowButtonOnClick;
        _onSlotState = ChestSlotStateOnChanged;
        _onCharacterReceived = OnCharacterReceived;
        _liftSlot = LiftSlot;
        _unfreeze = Unfreeze;
    }

    public IReadOnlyList<ButtonComponent> ChestSlotButtons => _chestSlotButtons;

    public override bool IsComplete => GameData.Tutorial.IsLockedChestsTutorialComplete;

    /// <summary>
    /// Being complete does not rule the stage out by itself; the free unlock must be used as well.
    /// With the unlock used but completion not stored, it can still run.
    /// </summary>
    public override bool IsAvailable =>
        GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Tutorial) > 0 && base.IsAvailable
        && !(GameData.Tutorial.IsFreeLockedChestUsed && IsComplete);

    public override bool TryStart()
    {
        if (!base.TryStart())
            return false;
        // The free unlock decides the pass: before it the chest is still locked in its slot, after
        // it the chest must be ready to open.
        var wanted = GameData.Tutorial.IsFreeLockedChestUsed ? SlotState.Unlocked : SlotState.Occupied;
        var slots = GameData.LockedChests.Data;
        var index = -1;
        // Bounded by both lists, so the index found fits each of them: with four slots and three
        // buttons, the fourth slot is not looked at.
        for (var i = 0; i < slots.Length && i < _chestSlotButtons.Count; i++)
            if (slots[i].State.Value == wanted && slots[i].ChestType == LockedChestRarity.Tutorial)
            {
                index = i;
                break;
            }
        if (index < 0)
            return false;
        _slotIndex = index;
        this.ShowBlocker();
        // Holds the blocker's animation for LiftDelay, half a second, until LiftSlot sets the
        // speed back to 1.
        this.SetBlockerSpeed(0f);
        DelayedCalls.AfterSeconds(ref _liftCall, LiftDelay, _liftSlot);
        if (wanted == SlotState.Occupied)
        {
            WatchSlots();
            StageSteps.Register("LockedChests_Tutorial_Started");
        }
        else
        {
            GameController.CharacterReceived += _onCharacterReceived;
        }
        IsActive = true;
        return true;
    }

    private void WatchSlots()
    {
        foreach (var slot in GameData.LockedChests.Data)
            if (slot.State.Value == SlotState.Occupied && slot.ChestType == LockedChestRarity.Tutorial)
            {
                // The first pass may start more than once before the chest is ready, so the
                // handler is removed first to keep a single one per slot.
                slot.State.Changed -= _onSlotState;
                slot.State.Changed += _onSlotState;
                _watchesSlots = true;
            }
    }

    private void LiftSlot()
    {
        this.SetBlockerSpeed(1f);
        var button = _chestSlotButtons[_slotIndex];
        button.Click += _onSlot;
        // Switched off and on around the lift: the slot's own click handler then runs after the tutorial's.
        if (button.GetComponent<ChestSlot>() is { } view)
        {
            view.Enabled = false;
            this.Lift(view, true);
            view.Enabled = true;
            _liftedSlot = view;
        }
        StageSteps.Register(GameData.LockedChests.Data[_slotIndex].State.Value == SlotState.Unlocked
            ? "LockedChests_Tutorial_Unlocked_Chest_Slot_Highlighted"
            : "LockedChests_Tutorial_Chest_Slot_Highlighted");
    }

    private void ChestSlotOnClick(ButtonComponent button)
    {
        button.Click -= _onSlot;
        this.SetBlockerSpeed(1f);
        this.Drop(_liftedSlot);
        _liftedSlot = null;
        // Second pass: the click opens the chest, so the unlock button is skipped and the close
        // button comes next.
        if (GameData.Tutorial.IsFreeLockedChestUsed)
        {
            LockedChestsHighlightCloseButton();
            return;
        }
        if (_unlockChestButton is null)
        {
            this.End();
            return;
        }
        this.Lift(_unlockChestButton, true);
        _unlockChestButton.Click += _onUnlock;
        this.PlayBlocker(StageSteps.SlowAppearanceState);
        StageSteps.Register("LockedChests_Tutorial_Unlock_Button_Highlighted");
    }

    private void UnlockChestButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onUnlock;
        this.Drop(button);
        // Ends the highlighting but not the watch on the slots, through which the second pass gets
        // going.
        this.End();
        StageSteps.Register("LockedChests_Tutorial_Unlock_Button_Clicked");
    }

    private void ChestSlotStateOnChanged(SlotState state)
    {
        if (state is not (SlotState.Unlocked or SlotState.Empty))
            return;
        // One such change is enough. The watch stops even if a round is running or another page is
        // open, and then nothing is relaunched from here.
        StopWatchingSlots();
        if (GameController.isGameStarted || GameController.Instance.isGameOver || ScreensManager.CurrentScreen?.ScreenName != ScreenName.Start)
            return;
        if (!WindowsManager.ChestWindow.IsShown)
        {
            this.Relaunch();
            return;
        }
        // The player watches the chest in its window: it opens there and then.
        GameController.CharacterReceived -= _onCharacterReceived;
        GameController.CharacterReceived += _onCharacterReceived;
        this.ShowBlocker();
        IsActive = true;
        LockedChestsHighlightCloseButton();
    }

    private void StopWatchingSlots()
    {
        if (!_watchesSlots || _onSlotState is null)
            return;
        _watchesSlots = false;
        // Goes over all slots without the filter of WatchSlots, since a watched slot is no longer
        // Occupied by now. Removing a handler that was not attached does nothing.
        foreach (var slot in GameData.LockedChests.Data)
            slot.State.Changed -= _onSlotState;
    }

    private void LockedChestsHighlightCloseButton()
    {
        WindowsManager.CloseWindows(static window => !ReferenceEquals(window, WindowsManager.ChestWindow));
        if (_closeChestWindowButton is null)
        {
            this.End();
            return;
        }
        this.Lift(_closeChestWindowButton, true);
        _closeChestWindowButton.Click += _onClose;
        this.PlayBlocker(StageSteps.SlowAppearanceState);
        // The appearance animation is started and at once held still; Unfreeze lets it run after
        // CloseButtonPause, two seconds later.
        this.SetBlockerSpeed(0f);
        // Stored when the close button is highlighted, not when it is clicked, so leaving at this
        // point does not bring the tutorial back.
        if (GameData.Tutorial.IsFreeLockedChestUsed)
            GameData.Tutorial.IsLockedChestsTutorialComplete = true;
        DelayedCalls.AfterSeconds(ref _unfreezeCall, CloseButtonPause, _unfreeze);
        StageSteps.Register("LockedChests_Tutorial_Close_Button_Highlighted");
    }

    private void Unfreeze() => this.SetBlockerSpeed(1f);

    private void CloseChestWindowButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onClose;
        this.Drop(button);
        this.End();
        this.Relaunch();
        StageSteps.Register("LockedChests_Tutorial_Close_Button_Click");
    }

    private void OnCharacterReceived(string characterId, string source)
    {
        // Listens for one character only. If it came from another source it is not remembered, and
        // the handler is gone all the same.
        GameController.CharacterReceived -= _onCharacterReceived;
        if (source == LockedChestSource)
            GameData.Tutorial.TutorialChestCharacterId = characterId;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Both delayed calls act on this stage and its blocker, so they must not fire after it is
        // destroyed.
        DelayedCalls.Stop(ref _liftCall);
        DelayedCalls.Stop(ref _unfreezeCall);
        StopWatchingSlots();
        if (_onSlot is not null)
            foreach (var button in _chestSlotButtons)
                ButtonComponent.Unsubscribe(button, _onSlot);
        ButtonComponent.Unsubscribe(_unlockChestButton, _onUnlock);
        ButtonComponent.Unsubscribe(_closeChestWindowButton, _onClose);
        if (_onCharacterReceived is not null)
            GameController.CharacterReceived -= _onCharacterReceived;
    }
}
