/*
 * Teaches choosing a follower by lifting three controls in turn: the button that opens the
 * followers window, the princess's selector and the window's close button. Starting shows the
 * veil, and a short delay passes before the first control is lifted. Each handler removes its own
 * subscription and drops its control before the next is lifted. A missing control ends the stage
 * early, with a message when it is the princess's row or selector.
 */
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Components;
using Korvane.UI.Windows;

namespace Korvane.Tutorial;

/// <summary>The followers' tutorial: the rescued princess is chosen in the followers window.</summary>
public class FollowersTutorial : StartScreenStage
{
    public const string NoPrincessSlotMessage = "Failed to find princess slot! Terminating tutorial";
    public const string NoPrincessSelectorMessage = "Failed to find princess selector! Terminating tutorial";
    public const float LiftDelay = 0.5f;

    [Data] private ButtonComponent? _followersButton;
    [Data] private ButtonComponent? _closeWindowButton;

    private ToggleComponent? _princessSelector;
    private Action<ButtonComponent>? _onFollowersButton, _onClose;
    private Action<ToggleComponent, bool>? _onSelector;
    private Action? _liftFollowersButton;
    private DelayedCallHandle _liftCall;

    public override bool IsComplete => GameData.Tutorial.IsFollowersTutorialComplete;

    public override bool IsAvailable => base.IsAvailable && FollowersManager.AreFollowersAvailable;

    public override bool TryStart()
    {
        // The princess must already be available, because the later steps look for her row and
        // selector; otherwise no veil is shown.
        if (!base.TryStart() || !GameData.Followers.GetIsFollowerAvailable(FollowerType.Princess))
            return false;
        this.ShowBlocker();
        // The veil stands still through LiftDelay; LiftFollowersButton sets it moving again before
        // it looks for the button.
        this.SetBlockerSpeed(0f);
        IsActive = true;
        DelayedCalls.AfterSeconds(ref _liftCall, LiftDelay, _liftFollowersButton ??= LiftFollowersButton);
        return true;
    }

    private void LiftFollowersButton()
    {
        this.SetBlockerSpeed(1f);
        if (_followersButton is null)
        {
            this.End();
            return;
        }
        _followersButton.Click += _onFollowersButton ??= FollowersButtonOnClick;
        this.Lift(_followersButton, false);
        StageSteps.Register("Followers_Tutorial_Open_Window_Button_Highlighted");
    }

    private void FollowersButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onFollowersButton;
        this.Drop(button);
        FollowerWindowItem? row = null;
        // Inactive rows are searched too, since the window may not be open yet while this click is
        // handled.
        foreach (var item in WindowsManager.FollowerWindow.GetComponentsInChildren<FollowerWindowItem>(true))
            if (item.FollowerType == FollowerType.Princess)
            {
                row = item;
                break;
            }
        if (row is null)
        {
            this.Terminate(NoPrincessSlotMessage);
            return;
        }
        // Kept in a field because OnDestroyed needs the same selector to unsubscribe from its
        // state.
        _princessSelector ??= row.GetComponentInChildren<ToggleComponent>(true);
        if (_princessSelector is null)
        {
            this.Terminate(NoPrincessSelectorMessage);
            return;
        }
        _princessSelector.State.Changed += _onSelector ??= StateOnChanged;
        this.Lift(_princessSelector, true);
        StageSteps.Register("Followers_Tutorial_Selector_Highlighted");
    }

    // Any change, on or off, counts: the player has found where followers are chosen.
    private void StateOnChanged(ToggleComponent toggle, bool isOn)
    {
        toggle.State.Changed -= _onSelector;
        this.Drop(toggle);
        // Completion is recorded at the choice, not at the closing of the window, so it holds even
        // if the close button is missing or never clicked.
        GameData.Tutorial.IsFollowersTutorialComplete = true;
        if (_closeWindowButton is null)
        {
            this.End();
            return;
        }
        _closeWindowButton.Click += _onClose ??= CloseFollowersWindowButtonOnClick;
        this.Lift(_closeWindowButton, false);
        StageSteps.Register("Followers_Tutorial_Close_Button_Highlighted");
    }

    private void CloseFollowersWindowButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onClose;
        this.Drop(button);
        StageSteps.Register("Followers_Tutorial_Finished");
        // The stage is ended before the relaunch, so it is no longer running when that begins.
        this.End();
        this.Relaunch();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Stops a lift still waiting out its delay, which would otherwise run on a destroyed
        // stage.
        DelayedCalls.Stop(ref _liftCall);
        ButtonComponent.Unsubscribe(_followersButton, _onFollowersButton);
        ButtonComponent.Unsubscribe(_closeWindowButton, _onClose);
        // Either may be null when the stage is destroyed before the followers window step.
        if (_princessSelector is not null && _onSelector is not null)
            _princessSelector.State.Changed -= _onSelector;
    }
}
