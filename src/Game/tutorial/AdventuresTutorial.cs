/*
 * Leads the player from the adventures portal to a first adventure, driven by portal events,
 * delayed calls and the frame update. Entering the portal area shows the veil and stops dashing;
 * activating the portal picks a button and waits for the window's animation. The list then glides
 * upwards while a timer of the same length runs, and at its end the button is lifted. Clicking it
 * marks the tutorial complete and frees the hero. Leaving the area, or failing to go on at
 * activation, undoes the hold through one shared release.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.Level;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane.Tutorial;

/// <summary>
/// At the adventures portal: the veil holds the hero in the portal area; once the adventures window is
/// open its list glides from the bottom to the top and the first adventure's button is lifted.
/// </summary>
public class AdventuresTutorial : TutorialStage
{
    public const string NoAdventureButtonMessage = "Failed to locate any adventure button. Tutorial won't start.";

    [Data] private ScrollView? _scrollRect;
    [Data] private float _scrollDuration = 2f;

    private float _startTimestamp;
    private ButtonComponent? _startAdventureButton;
    private ButtonComponent? _pendingButton;
    private Action<Portal>? _onEntered, _onLeft, _onActivated;
    private Action<ButtonComponent>? _onStartClick;
    private Action? _onWindowShown, _onScrolled;
    private DelayedCallHandle _windowCall, _scrollCall;

    public override bool IsComplete => GameData.Tutorial.IsAdventuresPortalTutorialComplete;

    public bool IsAvailable =>
        (int)GameData.Resources.Energy.Value > 0 && !GameData.IsAdventuresPortalLocked && !GameController.Instance.isGameOver;

    /// <summary>
    /// The delegate is kept in a field so that OnDestroyed removes the very one added here. The
    /// handler checks IsComplete itself, as it is subscribed before Initialize decides whether the
    /// stage stays.
    /// </summary>
    protected override void OnCreated() => Portal.Activated += _onActivated = PortalOnActivated;

    public override void Initialize(TutorialManager tutorialManager, Animator? blockerAnimator)
    {
        base.Initialize(tutorialManager, blockerAnimator);
        if (IsComplete)
        {
            Runtime?.Destroy(SceneObject);
            return;
        }
        Portal.PlayerEnteredArea += _onEntered ??= PortalOnPlayerEnteredArea;
        Portal.PlayerLeftArea += _onLeft ??= PortalOnPlayerLeftArea;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Portal.Activated -= _onActivated;
        Portal.PlayerEnteredArea -= _onEntered;
        Portal.PlayerLeftArea -= _onLeft;
        ButtonComponent.Unsubscribe(_startAdventureButton, _onStartClick);
        DelayedCalls.Stop(ref _windowCall);
        DelayedCalls.Stop(ref _scrollCall);
    }

    public void PortalOnPlayerEnteredArea(Portal portal)
    {
        if (IsComplete)
        {
            // The tutorial was completed after Initialize subscribed, so the stage stops listening
            // and removes itself.
            Portal.PlayerEnteredArea -= _onEntered;
            Portal.PlayerLeftArea -= _onLeft;
            DestroyCompleted();
            return;
        }
        if (portal is not AdventuresPortal || !IsAvailable || TutorialManager is not { } manager)
            return;
        manager.ShowBlocker();
        // Speed 0 holds the veil's animation where it stands; OnScrolled or Release lets it run
        // again.
        if (BlockerAnimator is not null)
            BlockerAnimator.Speed = 0f;
        if (GameController.PlayerCharacter is { } hero)
            hero.IsDashingDisabled = true;
    }

    public void PortalOnPlayerLeftArea(Portal portal)
    {
        if (portal is AdventuresPortal)
            Release();
    }

    // The veil goes and the hero may dash again: the hero left the area, or the stage cannot go on.
    private void Release()
    {
        // The hero's dash flag doubles as the mark that the hold is on: when it is not set nothing
        // is undone, so a second call does nothing.
        if (GameController.PlayerCharacter is not { IsDashingDisabled: true } hero)
            return;
        TutorialManager?.HideBlocker();
        if (BlockerAnimator is not null)
            BlockerAnimator.Speed = 1f;
        hero.IsDashingDisabled = false;
    }

    public void PortalOnActivated(Portal portal)
    {
        if (portal is not AdventuresPortal || IsComplete)
            return;
        // Checked again here because energy, the lock or the game's state may have changed since
        // the hero entered the area.
        if (!IsAvailable)
        {
            Release();
            return;
        }
        var button = FirstAdventureButton();
        if (button is null)
        {
            Log.Error(NoAdventureButtonMessage, this);
            Release();
            return;
        }
        // The button takes no clicks while the window's animation plays; OnWindowShown turns it on
        // again.
        button.IsInteractive = false;
        if (_scrollRect is not null)
            _scrollRect.VerticalNormalizedPosition = 0f;
        _pendingButton = button;
        // Without an animator there is nothing to wait for, so the next step runs at once.
        if (WindowsManager.AdventuresWindow.Animator is { } animator)
            DelayedCalls.AfterNewAnimationComplete(ref _windowCall, animator, 1f, _onWindowShown ??= OnWindowShown);
        else
            OnWindowShown();
    }

    private ButtonComponent? FirstAdventureButton()
    {
        if (_scrollRect?.Content is not { } content)
            return null;
        // The window opens on this same event, possibly after this handler: its buttons count while it is still shut.
        foreach (var button in content.SceneObject.GetComponentsInChildren<ButtonComponent>(includeInactive: true))
            if (button.SceneObject.ActiveSelf && button.Transform.SiblingIndex == 0)
                return button;
        return null;
    }

    private void OnWindowShown()
    {
        // The click handler clears this field, so a call that comes after it does nothing.
        if (_pendingButton is not { } button)
            return;
        button.IsInteractive = true;
        // The window sets its own list position when it opens; the glide starts from the bottom.
        if (_scrollRect is not null)
            _scrollRect.VerticalNormalizedPosition = 0f;
        _startTimestamp = (float)(Runtime?.Clock.UnscaledTime ?? 0d);
        _startAdventureButton = button;
        // The timer and the glide in OnFrame share one duration, and neither uses scaled game
        // time, so they end together.
        DelayedCalls.AfterRealSeconds(ref _scrollCall, _scrollDuration, _onScrolled ??= OnScrolled);
    }

    private void OnScrolled()
    {
        if (_startAdventureButton is not { } button || TutorialManager is not { } manager)
            return;
        if (BlockerAnimator is not null)
            BlockerAnimator.Speed = 1f;
        manager.HighlightComponent(button, true);
        // Removing before adding keeps one subscription when the portal is activated again; on the
        // first pass the field is null and the removal does nothing.
        button.Click -= _onStartClick;
        button.Click += _onStartClick ??= StartAdventureButtonOnClick;
    }

    protected override void OnFrame()
    {
        // The start button doubles as the glide's switch: OnWindowShown sets it and the click
        // clears it. Until that click the finished glide keeps the list at the top.
        if (_startAdventureButton is null || _scrollRect is null || Runtime is not { } runtime)
            return;
        // With a duration of 2 seconds, half a second after the start gives 0.25, and from 2
        // seconds on the clamp holds 1. A duration of zero or less goes straight to the top and
        // avoids the division.
        var t = _scrollDuration <= 0f ? 1f : ((float)runtime.Clock.UnscaledTime - _startTimestamp) / _scrollDuration;
        _scrollRect.VerticalNormalizedPosition = Math.Clamp(t, 0f, 1f);
    }

    public void StartAdventureButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onStartClick;
        TutorialManager?.RemoveComponentHighlight(button);
        TutorialManager?.HideBlocker();
        GameData.Tutorial.IsAdventuresPortalTutorialComplete = true;
        if (GameController.PlayerCharacter is { } hero)
            hero.IsDashingDisabled = false;
        _startAdventureButton = null;
        _pendingButton = null;
        DestroyCompleted();
    }
}
