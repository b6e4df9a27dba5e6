/*
 * Starts a tracker on the hero when the world turns to Downhill on the game screen, and answers
 * what that tracker reports through its static events. Reaching the critical range shows the hint
 * button, whose click hides it and makes the hero dash. A broken obstacle stores completion and
 * removes the stage, while a passed one arms the hint again for the next obstacle. A game reset
 * takes the tracker away, and the next world change can make a new one.
 */
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Tutorial;

/// <summary>
/// The first ice obstacle of the Downhill run: the game slows as the hero nears it and a dash hint
/// shows; the stage is done once the hero breaks an obstacle.
/// </summary>
public class IceObstacleTutorial : TutorialStage
{
    [Data] private IceObstacleTutorialTracker? _trackerTemplate;
    [Data] private ButtonComponent? _hintButton;

    private IceObstacleTutorialTracker? _tracker;
    private Action<WorldName>? _onWorldChanged;
    private Action? _onCriticalRange, _onReset;
    private Action<bool>? _onDefeated;
    private Action<ButtonComponent>? _onHintClick;
    /// <summary>
    /// True while OnCriticalRangeReached is subscribed, so WaitForCriticalRange can be called from
    /// several places without the hint being handled twice.
    /// </summary>
    private bool _waitsForCriticalRange;

    public override bool IsComplete => GameData.Tutorial.Downhill.IsIceObstacleTutorialComplete;

    public bool IsAvailable =>
        LevelController.CurrentWorldName.Value == WorldName.Downhill && ScreensManager.CurrentScreen is { ScreenName: ScreenName.Game };

    internal IceObstacleTutorialTracker? Tracker => _tracker.IsAlive() ? _tracker : null;

    public ButtonComponent? HintButton => _hintButton;

    public override void Initialize(TutorialManager tutorialManager, Animator? blockerAnimator)
    {
        base.Initialize(tutorialManager, blockerAnimator);
        if (IsComplete)
        {
            Runtime?.Destroy(SceneObject);
            return;
        }
        LevelController.CurrentWorldName.Changed += _onWorldChanged ??= CurrentWorldNameOnChanged;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        LevelController.CurrentWorldName.Changed -= _onWorldChanged;
        // The tracker's events are static and outlive this stage, so a handler left on them would
        // still be called after the stage is gone.
        IceObstacleTutorialTracker.CriticalRangeReached -= _onCriticalRange;
        IceObstacleTutorialTracker.ObstacleDefeated -= _onDefeated;
        GameController.Reset -= _onReset;
        ButtonComponent.Unsubscribe(_hintButton, _onHintClick);
        DestroyTracker();
    }

    public void CurrentWorldNameOnChanged(WorldName world)
    {
        if (!IsAvailable || _tracker.IsAlive() || _trackerTemplate is null
            || GameController.PlayerCharacter is not { } hero || Runtime is not { } runtime)
            return;
        _tracker = runtime.Instantiate(_trackerTemplate, hero.Transform);
        _tracker.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        WaitForCriticalRange();
        // A reset destroys the tracker but leaves these handlers attached. Removing before adding
        // keeps one of each when a later world change makes the next tracker.
        IceObstacleTutorialTracker.ObstacleDefeated -= _onDefeated;
        IceObstacleTutorialTracker.ObstacleDefeated += _onDefeated ??= OnObstacleDefeated;
        GameController.Reset -= _onReset;
        GameController.Reset += _onReset ??= GameControllerOnReset;
    }

    private void WaitForCriticalRange()
    {
        if (_waitsForCriticalRange)
            return;
        _waitsForCriticalRange = true;
        IceObstacleTutorialTracker.CriticalRangeReached += _onCriticalRange ??= OnCriticalRangeReached;
    }

    public void OnCriticalRangeReached()
    {
        // Works once per arming: the handler takes itself off, and OnObstacleDefeated(false) puts
        // it back for the next obstacle.
        IceObstacleTutorialTracker.CriticalRangeReached -= _onCriticalRange;
        _waitsForCriticalRange = false;
        if (_hintButton is null)
            return;
        _hintButton.Show();
        // A reset hides the hint without detaching its click handler, so the old one goes first;
        // otherwise one tap would dash twice.
        _hintButton.Click -= _onHintClick;
        _hintButton.Click += _onHintClick ??= HintButtonOnClick;
    }

    public void HintButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onHintClick;
        button.Hide(false, null);
        GameController.PlayerCharacter?.Dash();
    }

    /// <summary>
    /// The tracker passes true when the obstacle is gone and false when the hero's X has gone
    /// beyond it.
    /// </summary>
    public void OnObstacleDefeated(bool broken)
    {
        ButtonComponent.Unsubscribe(_hintButton, _onHintClick);
        // A dash by a tap elsewhere broke it, or the hero went past: the hint has nothing left to say.
        if (_hintButton is { IsVisible: true })
            _hintButton.Hide(false, null);
        if (!broken)
        {
            // Does nothing if the hero passed without coming into critical range, since the
            // earlier subscription still stands.
            WaitForCriticalRange();
            return;
        }
        IceObstacleTutorialTracker.ObstacleDefeated -= _onDefeated;
        GameData.Tutorial.Downhill.IsIceObstacleTutorialComplete = true;
        DestroyTracker();
        DestroyCompleted();
    }

    public void GameControllerOnReset()
    {
        DestroyTracker();
        if (_hintButton is { IsVisible: true })
            _hintButton.Hide(true, null);
    }

    private void DestroyTracker()
    {
        if (_tracker.IsAlive())
            Runtime?.Destroy(_tracker!.SceneObject);
        _tracker = null;
    }
}
