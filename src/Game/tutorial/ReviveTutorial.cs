/*
 * Guides the player to the revive button through a chain of callbacks that runs from a hero's
 * death to the click. Initialize subscribes to the static Died event; a death that passes the
 * checks shows the blocker and schedules HighlightReviveButton, which lifts the button and listens
 * for its click. The click handler takes the blocker and the highlight down, and ends the stage
 * once GameData.Tutorial.IsReviveUsed is set.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Tutorial;

/// <summary>At the hero's first revivable death: the veil comes up slowly and lifts the (free) revive button.</summary>
public class ReviveTutorial : TutorialStage
{
    public const string StartedEvent = "Revive_GameOver_Tutorial_Started";
    public const string SlowAppearanceState = "SlowAppearance";
    public const float HighlightDelay = 1.25f;

    [Data] private ButtonComponent? _reviveButton;

    private Action<CharacterController>? _onDied;
    private Action<ButtonComponent>? _onReviveClick;
    private Action? _highlight;
    private DelayedCallHandle _highlightCall;

    public override bool IsComplete => GameData.Tutorial.IsReviveUsed;

    public override void Initialize(TutorialManager tutorialManager, Animator? blockerAnimator)
    {
        base.Initialize(tutorialManager, blockerAnimator);
        if (IsComplete)
        {
            Runtime?.Destroy(SceneObject);
            return;
        }
        // Died is static and would keep this stage reachable, so the delegate is cached for
        // OnDestroyed to remove the same one.
        CharacterController.Died += _onDied ??= OnCharacterDied;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        CharacterController.Died -= _onDied;
        ButtonComponent.Unsubscribe(_reviveButton, _onReviveClick);
        DelayedCalls.Stop(ref _highlightCall);
    }

    public void OnCharacterDied(CharacterController hero)
    {
        if (!hero.IsRevivable || GameSettings.GameSessionsAmount < GameSettings.ReviveUnlockRound
            || GameData.Tutorial.IsReviveUsed || ScreensManager.CurrentScreen is not { ScreenName: ScreenName.Game }
            || TutorialManager is not { } manager)
            return;
        StatisticsTracker.RegisterDesignEvent(StartedEvent);
        manager.ShowBlocker();
        BlockerAnimator?.PlayState(SlowAppearanceState);
        DelayedCalls.AfterSeconds(ref _highlightCall, HighlightDelay, _highlight ??= HighlightReviveButton);
    }

    private void HighlightReviveButton()
    {
        if (_reviveButton is null || TutorialManager is null)
            return;
        TutorialManager.HighlightComponent(_reviveButton, true);
        // Removing first keeps a single subscription when another death highlights the button
        // before any click; on the first pass the delegate is still null and nothing is removed.
        _reviveButton.Click -= _onReviveClick;
        _reviveButton.Click += _onReviveClick ??= ReviveButtonOnClick;
    }

    public void ReviveButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onReviveClick;
        TutorialManager?.HideBlocker();
        TutorialManager?.RemoveComponentHighlight(button);
        // While IsReviveUsed is still false the stage stays subscribed to Died, so a later death
        // can show the hint again.
        if (GameData.Tutorial.IsReviveUsed)
            DestroyCompleted();
    }
}
