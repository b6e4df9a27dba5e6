/*
 * Shows a message by activating its object, playing the tip animation from the start and
 * scheduling a delayed call that deactivates the object when the animation completes.
 */
using Korvane.Engine;

/// <summary>A toast: a line of text that plays its animation and hides itself when it ends.</summary>
public class TipsGameWindow : Behaviour
{
    private const string AnimationState = "Tips_Animation";

    [Data] private Animator? _showHideAnimator;
    [Data] private Label? _textTips;

    private DelayedCallHandle _hideDelayedCall;
    private Action? _hide;

    public void Show(string msg)
    {
        SceneObject.SetActive(true);
        if (_textTips is not null)
            _textTips.Text = msg;
        _showHideAnimator?.Play(AnimationState, 0f);
        // Drops the hide of an earlier tip, which would otherwise cut the new message short.
        DelayedCalls.Stop(ref _hideDelayedCall);
        if (_showHideAnimator is not null)
            DelayedCalls.AfterNewAnimationComplete(ref _hideDelayedCall, _showHideAnimator, _hide ??= () => SceneObject.SetActive(false));
    }

    protected override void OnDestroyed() => DelayedCalls.Stop(ref _hideDelayedCall);
}
