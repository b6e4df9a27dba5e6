/*
 * Teaches the tower page in two visits, choosing the branch by the tower's current level. At level
 * 0 the chain goes from the tower button to the build button, a pause, and the tap area of the
 * spell introduction; above level 0 it goes to the spell information button, the spell's toggle
 * and the close button. Each step is a click handler or delayed call that removes its own
 * subscription and prepares the next. The first visit ends without setting the completion flag, so
 * the manager keeps the stage and can launch it again for the second.
 */
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Components;
using Korvane.UI.Screens.Tower;
using Korvane.UI.Windows;

namespace Korvane.Tutorial;

/// <summary>
/// The spell tower's tutorial, in two visits: the first builds the tower's first level and watches its
/// free spell's introduction, a later one takes that spell in its information window.
/// </summary>
public class TowerTutorial : TowerScreenStage
{
    // The names by which the buttons of a built level block are found.
    public const string BuildTowerLevelButtonName = "UpgradeLevel";
    public const string OpenSpellInfoButtonName = "Button";
    public const string NoLevelBlockMessage = "Unable to find TowerLevelBlock! Terminating tower tutorial!";
    public const string NoBuildButtonMessage = "Unable to find BuildTowerLevelButton! Terminating tower tutorial!";
    public const string NoSpellInfoButtonMessage = "Unable to find OpenSpellInfoButton! Terminating tower tutorial!";
    public const float LiftDelay = 0.5f;
    /// <summary>
    /// The time in seconds between the build click and the check whether an introduction has
    /// opened.
    /// </summary>
    public const float BuildPause = 2f;

    [Data] private RectTransform? _content;
    [Data] private TapToStartComponent? _tapToStartButton;
    [Data] private TowerScreen? _towerScreen;
    [Data] private ButtonComponent? _closeScreenButton;

    private ButtonComponent? _buildTowerLevelButton;
    private ButtonComponent? _openSpellInfoWindowButton;
    private ToggleComponent? _selectFirstSpellToggle;

    private Action<ButtonComponent>? _onBuild, _onOpenSpellInfo, _onClose;
    private Action? _onTapToStart, _liftBuild, _liftSpellInfo, _afterBuild, _liftClose;
    private Action<ToggleComponent, bool>? _onSelectSpell;
    /// <summary>
    /// One handle is enough for all the pauses, since a step schedules its delay only after the
    /// previous one has run.
    /// </summary>
    private DelayedCallHandle _delayedCall;

    /// <summary>
    /// Building the level does not complete the stage; the flag is set only when the spell's toggle
    /// is switched on in the second visit.
    /// </summary>
    public override bool IsComplete => (int)GameData.Tower.CurrentLevel.Value > 0 && GameData.Tutorial.IsTowerTutorialComplete;

    public override bool IsAvailable
    {
        get
        {
            if (!base.IsAvailable || GameSettings.GameSessionsAmount < GameSettings.TowerUnlockRound)
                return false;
            // At level 0 the player must be able to pay for the first level, or the build step
            // could not be carried out. Once it is built the price no longer matters.
            return (int)GameData.Tower.CurrentLevel.Value > 0
                || GameData.Resources.HasEnoughResource(GameData.Tower.GetLevelUpgradePrice(0), false);
        }
    }

    public override bool TryStart()
    {
        if (!TryStartAtTowerButton())
            return false;
        // The level tells the visits apart, so the started event is registered only while nothing
        // is built. A first visit that ended without a purchase registers it again on the next
        // start.
        if ((int)GameData.Tower.CurrentLevel.Value == 0)
        {
            StageSteps.Register("Tower_Tutorial_Started");
            StageSteps.Register("Tower_Tutorial_Open_Button_Highlighted");
        }
        else
        {
            StageSteps.Register("Tower_Tutorial_Open_Button_2nd_Highlighted");
        }
        IsActive = true;
        return true;
    }

    /// <summary>
    /// Both visits work on the block whose Level is 0. The current level is read again here and
    /// decides which of its buttons is looked up; a missing block or button terminates the stage
    /// with an error, which also hides the blocker.
    /// </summary>
    protected override void OnTowerScreenShown()
    {
        TowerScreenLevel? block = null;
        if (_content is not null)
            foreach (var candidate in _content.GetComponentsInChildren<TowerScreenLevel>(true))
                if (candidate.Level == 0)
                {
                    block = candidate;
                    break;
                }
        if (block is null)
        {
            this.Terminate(NoLevelBlockMessage);
            return;
        }
        if ((int)GameData.Tower.CurrentLevel.Value == 0)
        {
            // The button found is kept for later visits, and OnDestroyed needs it to unsubscribe.
            _buildTowerLevelButton ??= FindButton(block, BuildTowerLevelButtonName);
            if (_buildTowerLevelButton is null)
            {
                this.Terminate(NoBuildButtonMessage);
                return;
            }
            DelayedCalls.AfterSeconds(ref _delayedCall, LiftDelay, _liftBuild ??= LiftBuildButton);
            return;
        }
        _openSpellInfoWindowButton ??= FindButton(block, OpenSpellInfoButtonName);
        if (_openSpellInfoWindowButton is null)
        {
            this.Terminate(NoSpellInfoButtonMessage);
            return;
        }
        DelayedCalls.AfterSeconds(ref _delayedCall, LiftDelay, _liftSpellInfo ??= LiftSpellInfoButton);
    }

    /// <summary>
    /// Returns the first button under the block whose object name matches exactly, case included,
    /// or null when there is none.
    /// </summary>
    private static ButtonComponent? FindButton(TowerScreenLevel block, string name)
    {
        foreach (var button in block.GetComponentsInChildren<ButtonComponent>(true))
            if (button.SceneObject.Name == name)
                return button;
        return null;
    }

    /// <summary>
    /// Runs only after OnTowerScreenShown has found the button, so the field is not null here.
    /// </summary>
    private void LiftBuildButton()
    {
        this.Lift(_buildTowerLevelButton!, true);
        _buildTowerLevelButton!.Click += _onBuild ??= BuildTowerLevelButtonOnClick;
        StageSteps.Register("Tower_Tutorial_Build_Tower_Level_Highlighted");
    }

    private void BuildTowerLevelButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onBuild;
        this.Drop(button);
        this.PlayBlocker(StageSteps.SlowAppearanceState);
        // Speed 0 holds the blocker's animation at the state just played during the pause;
        // AfterBuildPause sets it running again.
        this.SetBlockerSpeed(0f);
        StageSteps.Register("Tower_Tutorial_Build_Tower_Level_Clicked");
        DelayedCalls.AfterSeconds(ref _delayedCall, BuildPause, _afterBuild ??= AfterBuildPause);
    }

    private void AfterBuildPause()
    {
        // Restored before the check below, so that the early end does not leave the animator
        // stopped for the next use.
        this.SetBlockerSpeed(1f);
        // No introduction opened (nothing was bought, or the level had no free spell): its tap area
        // would never show, so the stage ends and runs again later.
        if (_tapToStartButton is null || _tapToStartButton.Transform.Parent is not { } host || !host.SceneObject.ActiveInHierarchy)
        {
            this.End();
            return;
        }
        // The parent had to be checked before this call, because lifting moves the tap area under
        // the manager's own content.
        this.Lift(_tapToStartButton, false);
        _tapToStartButton.Click += _onTapToStart ??= TapToStartButtonOnClick;
    }

    private void TapToStartButtonOnClick()
    {
        _tapToStartButton!.Click -= _onTapToStart;
        this.Drop(_tapToStartButton);
        // Ends the first visit with IsTowerTutorialComplete still false, so the stage remains
        // listed and the next start takes the branch for a built level.
        this.End();
        StageSteps.Register("Tower_Tutorial_Island_Shown");
    }

    private void LiftSpellInfoButton()
    {
        this.Lift(_openSpellInfoWindowButton!, true);
        _openSpellInfoWindowButton!.Click += _onOpenSpellInfo ??= OpenSpellInfoButtonOnClick;
    }

    private void OpenSpellInfoButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onOpenSpellInfo;
        this.Drop(button);
        // Searched once and kept; the first toggle found in the window is taken as the spell's
        // selector.
        _selectFirstSpellToggle ??= WindowsManager.SpellInformationWindow.GetComponentInChildren<ToggleComponent>(true);
        // A spell the player does not own has no selector to press: nothing would lift the blocker.
        if (_selectFirstSpellToggle is null || !_selectFirstSpellToggle.SceneObject.ActiveInHierarchy)
        {
            this.End();
            return;
        }
        this.Lift(_selectFirstSpellToggle, true);
        _selectFirstSpellToggle.State.Changed += _onSelectSpell ??= SelectFirstSpellToggleStateOnChanged;
        StageSteps.Register("Tower_Tutorial_Get_Free_Spell_Highlighted");
    }

    /// <summary>
    /// Only switching on counts; switching off leaves the subscription in place and the step
    /// waiting.
    /// </summary>
    private void SelectFirstSpellToggleStateOnChanged(ToggleComponent toggle, bool isOn)
    {
        if (!isOn)
            return;
        toggle.State.Changed -= _onSelectSpell;
        this.Drop(toggle);
        // Set before the close button is shown, so the lesson counts as done even if that button
        // is missing. IsActive is still true, which keeps the manager from removing the stage
        // during the last step.
        GameData.Tutorial.IsTowerTutorialComplete = true;
        StageSteps.Register("Tower_Tutorial_Get_Free_Spell_Click");
        DelayedCalls.AfterSeconds(ref _delayedCall, LiftDelay, _liftClose ??= LiftCloseButton);
    }

    private void LiftCloseButton()
    {
        // Without a close button there is nothing left to press, so the blocker has to be taken
        // down here.
        if (_closeScreenButton is null)
        {
            this.End();
            return;
        }
        this.PlayBlocker(StageSteps.SlowAppearanceState);
        this.Lift(_closeScreenButton, false);
        _closeScreenButton.Click += _onClose ??= CloseScreenButtonOnClick;
    }

    private void CloseScreenButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onClose;
        this.HideBlocker();
        this.Drop(button);
        StageSteps.Register("Tower_Tutorial_Close_Button_Click");
        // Frees the manager to launch again; its next attempt finds this stage complete and
        // destroys it.
        IsActive = false;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DelayedCalls.Stop(ref _delayedCall);
        ButtonComponent.Unsubscribe(_buildTowerLevelButton, _onBuild);
        ButtonComponent.Unsubscribe(_openSpellInfoWindowButton, _onOpenSpellInfo);
        ButtonComponent.Unsubscribe(_closeScreenButton, _onClose);
        if (_tapToStartButton is not null && _onTapToStart is not null)
            _tapToStartButton.Click -= _onTapToStart;
        // The toggle belongs to the spell window rather than to this stage, so the handler must be
        // taken off it here.
        if (_selectFirstSpellToggle is not null && _onSelectSpell is not null)
            _selectFirstSpellToggle.State.Changed -= _onSelectSpell;
    }
}
