using Assets.Scripts.Extentions;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>
/// An animated interface element. Shown: its object is active and "Appearance" plays. Hidden: after
/// "Disappearance" has played its object is inactive. Every caller of <see cref="Hide"/> hears back
/// once the element is hidden, also when it was already hidden or already hiding.
/// </summary>
public class DisplayableComponent : Behaviour
{
    public const string AppearanceState = "Appearance";
    public const string DisappearanceState = "Disappearance";
    public const string DestroyedHideMessage = " hide gameObject is null,this has destroy";

    [Data] private Animator? _showHideAnimator;

    private DelayedCallHandle _hideDelayedCall;
    private Action? _hideCallbacks;
    private Action? _onHideAnimationEnded;

    public Animator? Animator => _showHideAnimator;

    /// <summary>Shown, or shown and still hiding.</summary>
    public bool IsVisible => this.IsAlive() && SceneObject.ActiveSelf;

    public bool IsHiding => _hideDelayedCall.IsPending;

    public virtual void Show()
    {
        SceneObject.SetActive(true);
        _showHideAnimator.PlayState(AppearanceState);
        // Shown again: whoever waited for the hide waits no more, the element stays.
        _hideCallbacks = null;
        DelayedCalls.Stop(ref _hideDelayedCall);
    }

    public virtual void Hide(bool immediate, Action? callback)
    {
        if (!this.IsAlive())
        {
            Log.Info(DestroyedHideMessage, this);
            return;
        }
        if (!SceneObject.ActiveSelf)
        {
            callback?.Invoke();
            return;
        }
        if (!immediate)
        {
            if (_hideDelayedCall.IsPending)
            {
                _hideCallbacks += callback;
                return;
            }
            if (_showHideAnimator is not null && _showHideAnimator.PlayState(DisappearanceState))
            {
                _hideCallbacks = callback;
                _hideDelayedCall = DelayedCalls.AfterNewAnimationComplete(_showHideAnimator, _onHideAnimationEnded ??= OnHideAnimationEnded);
                return;
            }
        }
        SceneObject.SetActive(false);
        callback?.Invoke();
    }

    public void SetActive(bool flag)
    {
        if (flag)
            Show();
        else
            Hide(true, null);
    }

    private void OnHideAnimationEnded()
    {
        var callbacks = _hideCallbacks;
        _hideCallbacks = null;
        DelayedCalls.Stop(ref _hideDelayedCall);
        SceneObject.SetActive(false);
        callbacks?.Invoke();
    }
}
