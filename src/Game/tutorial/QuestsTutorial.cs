/*
 * Runs in two phases, the hint and the finished quest's reward, and each can be spread over
 * several TryStart calls. On the start page TryStart merely highlights the quests button, whose
 * click sets the stage inactive; a later TryStart on the quests page does the phase's real work.
 * WasQuestHintShown selects the phase, so accepting the hint and relaunching moves on to the
 * reward. There the clicks lead from the quest's slot to the take button and then to the reward
 * window's close button.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.Objectives.Quests;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane.Tutorial;

/// <summary>
/// The quests' tutorial: a hint on the quests page the first time, then, once a quest is finished, its
/// slot and the reward window's first chest. It runs on the quests page as well as on the start page.
/// </summary>
public class QuestsTutorial : StartScreenStage
{
    [Data] private ButtonComponent? _questsButton;
    [Data] private DisplayableComponent? _hintContainer;
    [Data] private ButtonComponent? _acceptHintButton;
    [Data] private List<ButtonComponent> _questSlotButtons = [];
    [Data] private ButtonComponent? _takeQuestRewardButton;
    [Data] private ButtonComponent? _closeQuestRewardWindowButton;

    /// <summary>
    /// Chosen at run time from _questSlotButtons, and kept so that OnDestroyed can detach the click
    /// handler from the right button.
    /// </summary>
    private ButtonComponent? _highlightedQuestSlotButton;
    private readonly Action<ButtonComponent> _onQuestsButton, _onAcceptHint, _onSlot, _onTakeReward, _onClose;
    private readonly Action<Type, List<RewardInformation>> _onRewardReceived;
    private readonly Action _focusCloseButton;
    private DelayedCallHandle _focusCall;

    // Made with the stage: the start page launches it inside a round's reset.
    public QuestsTutorial()
    {
        _onQuestsButton = QuestsButtonOnClick;
        _onAcceptHint = HintAcceptButtonOnClick;
        _onSlot = HighlightedQuestSlotButtonOnClick;
        _onTakeReward = TakeQuestRewardButtonOnClick;
        _onClose = CloseQuestsRewardWindowButtonOnClick;
        _onRewardReceived = QuestRewardWindowOnRewardReceived;
        _focusCloseButton = FocusCloseButton;
    }

    public DisplayableComponent? HintContainer => _hintContainer;

    public ButtonComponent? AcceptHintButton => _acceptHintButton;

    public override bool IsComplete => GameData.Tutorial.IsQuestsTutorialComplete;

    /// <summary>
    /// Says nothing about a finished quest: TryStart checks that itself and may still refuse while
    /// this is true.
    /// </summary>
    public override bool IsAvailable
    {
        get
        {
            if (!QuestsManager.AreQuestsAvailable || GameController.isGameStarted)
                return false;
            var screen = ScreensManager.CurrentScreen?.ScreenName;
            return screen is ScreenName.Start or ScreenName.Quests;
        }
    }

    public override bool TryStart()
    {
        var onQuests = ScreensManager.CurrentScreen?.ScreenName == ScreenName.Quests;
        // The base check is asked on the start page alone; on the quests page it is skipped, so
        // the stage can start there too.
        if (!onQuests && !base.TryStart())
            return false;
        if (GameData.Tutorial.WasQuestHintShown)
        {
            // After the hint there is nothing to show until a quest is finished, so the stage
            // declines without having touched the blocker or any button.
            if (FinishedQuest() is not { } slot || GameController._isStartSceneQuestsTutorial)
                return false;
            if (onQuests)
            {
                // Set before the call, because BlockQuestsWindow ends the stage itself when no
                // button matches the slot.
                IsActive = true;
                BlockQuestsWindow(slot);
                return true;
            }
            this.ShowBlocker();
        }
        else
        {
            StageSteps.Register("Quests_Tutorial_Started");
            if (onQuests)
            {
                IsActive = true;
                HighlightQuestHint();
                return true;
            }
        }
        if (_questsButton is null)
        {
            // Without the button the player cannot be led to the quests page, so the start is
            // undone and reported as failed.
            this.End();
            return false;
        }
        _questsButton.Click += _onQuestsButton;
        this.Lift(_questsButton, false);
        IsActive = true;
        return true;
    }

    /// <summary>
    /// Returns the first slot in saved order whose quest is done, or null. Slots with id -1 and
    /// quests without a description are passed over; with 10 required, a counter of 10 counts and 9
    /// does not.
    /// </summary>
    private static GameData.Quests.DataElement? FinishedQuest()
    {
        foreach (var slot in GameData.Quests.Data)
            if (slot.Id != -1 && QuestsDescriptions.GetDescription(slot.Id) is { } quest && slot.ProgressCounter >= quest.RequiredCounterValue)
                return slot;
        return null;
    }

    private void QuestsButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onQuestsButton;
        this.Drop(button);
        // The phase is not finished here. Its remaining steps belong to a later TryStart, made
        // when the quests page is the current screen.
        IsActive = false;
    }

    private void HighlightQuestHint()
    {
        _hintContainer?.Show();
        if (_acceptHintButton is null)
        {
            this.End();
            return;
        }
        _acceptHintButton.Click += _onAcceptHint;
        StageSteps.Register("Quests_Tutorial_Hint_Button_Highlighted");
    }

    private void HintAcceptButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onAcceptHint;
        this.HideBlocker();
        _hintContainer?.Hide(false, null);
        // Stored on acceptance and not when the hint appears, so a player who leaves before
        // accepting sees it again. It must be set before Relaunch, or the next TryStart would
        // choose the hint once more.
        GameData.Tutorial.WasQuestHintShown = true;
        StageSteps.Register("Quests_Tutorial_Hint_Button_Clicked");
        IsActive = false;
        this.Relaunch();
    }

    private void BlockQuestsWindow(GameData.Quests.DataElement dataElement)
    {
        _highlightedQuestSlotButton = null;
        // A button is matched by its place in the scene: its grandparent's sibling index must
        // equal the quest's Index. For Index 2 that is the button whose grandparent has sibling
        // index 2, wherever the button stands in the list. Changing the nesting of the slots
        // breaks this match.
        foreach (var button in _questSlotButtons)
            if (button.Transform.Parent?.Parent is { } slot && slot.SiblingIndex == dataElement.Index)
            {
                _highlightedQuestSlotButton = button;
                break;
            }
        if (_highlightedQuestSlotButton is null)
        {
            this.End();
            return;
        }
        // Shown after the search, so a slot without a button does not bring up the blocker here.
        this.ShowBlocker();
        this.PlayBlocker(StageSteps.SlowAppearanceState);
        this.Lift(_highlightedQuestSlotButton, true);
        _highlightedQuestSlotButton.Click += _onSlot;
        StageSteps.Register("Quests_Tutorial_Completed_Quest_Highlighted");
    }

    private void HighlightedQuestSlotButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onSlot;
        this.Drop(button);
        this.PlayBlocker(StageSteps.SlowAppearanceState);
        if (_takeQuestRewardButton is null)
        {
            this.End();
            return;
        }
        this.Lift(_takeQuestRewardButton, true);
        _takeQuestRewardButton.Click += _onTakeReward;
        StageSteps.Register("Quests_Tutorial_Get_Quest_Reward_Button_Highlighted");
    }

    private void TakeQuestRewardButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onTakeReward;
        this.HideBlocker();
        this.Drop(button);
        // Stored at the tap, before the reward window is closed, so an interruption from here on
        // does not repeat the tutorial. The stage stays active until the close button is clicked.
        GameData.Tutorial.IsQuestsTutorialComplete = true;
        ButtonComponent.Subscribe(_closeQuestRewardWindowButton, _onClose);
        RewardWindow.RewardReceived += _onRewardReceived;
        StageSteps.Register("Quests_Tutorial_Get_Quest_Reward_Button_Clicked");
    }

    private void QuestRewardWindowOnRewardReceived(Type windowType, List<RewardInformation> rewards)
    {
        // Other reward windows raise the same event, so the handler stays attached until the quest
        // window reports.
        if (windowType != typeof(QuestRewardWindow))
            return;
        RewardWindow.RewardReceived -= _onRewardReceived;
        // The handle lets OnDestroyed cancel the focus if the stage goes away before the next
        // frame.
        DelayedCalls.NextFrame(ref _focusCall, _focusCloseButton);
        StageSteps.Register("Quests_Tutorial_Close_Button_Highlighted");
    }

    private void FocusCloseButton() => _closeQuestRewardWindowButton?.Animator.PlayState(StageSteps.TutorialFocusState);

    private void CloseQuestsRewardWindowButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onClose;
        StageSteps.Register("Quests_Tutorial_Close_Button_Clicked");
        // This step closes the stage by clearing IsActive directly, as the blocker was already
        // hidden when the reward was taken.
        IsActive = false;
        this.Relaunch();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DelayedCalls.Stop(ref _focusCall);
        ButtonComponent.Unsubscribe(_questsButton, _onQuestsButton);
        ButtonComponent.Unsubscribe(_acceptHintButton, _onAcceptHint);
        ButtonComponent.Unsubscribe(_highlightedQuestSlotButton, _onSlot);
        ButtonComponent.Unsubscribe(_takeQuestRewardButton, _onTakeReward);
        ButtonComponent.Unsubscribe(_closeQuestRewardWindowButton, _onClose);
        if (_onRewardReceived is not null)
            RewardWindow.RewardReceived -= _onRewardReceived;
    }
}
