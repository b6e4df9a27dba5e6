using Korvane.Engine;
using Korvane.UI.Components;

namespace Korvane.UI.Screens;

/// <summary>
/// A full-screen page, switched by <see cref="ScreensManager"/>. Showing activates it and shows its
/// elements; hiding hides them and deactivates the page once none of them is still visible.
/// </summary>
public abstract class Screen : Behaviour
{
    public const string NoPreviousScreenMessage = "Failed to open previous screen. Close dialog will be displayed!";

    [Data] protected ButtonComponent? _closeButton;
    [Data] protected bool _playSounds;
    [Data] protected DisplayableComponent[] _displayableComponents = [];

    private DelayedCallHandle _hideContentDelayedCall;
    private readonly Action<ButtonComponent> _onCloseClick;
    private readonly Func<bool> _anyElementVisible;
    // What the hide under way calls once its elements are hidden: one hide at a time, as a new one stops the last.
    private Action? _afterHidden;
    private readonly Action _onContentHidden;
    private readonly Action _close;
    // Added by the created hook, at the same turn of the back key's handlers as a new one.
    private readonly EscapeComponent _escape = new();

    // Made with the page: pages are first shown and hidden inside a round's end or reset.
    protected Screen()
    {
        _onCloseClick = _ => TryCloseCurrentScreen();
        _close = TryCloseCurrentScreen;
        _anyElementVisible = AnyElementVisible;
        _onContentHidden = OnContentHidden;
    }

    public abstract ScreenName ScreenName { get; }

    public EscapeComponent? EscapeComponent { get; private set; }

    public ButtonComponent? CloseButton => _closeButton;

    public IReadOnlyList<DisplayableComponent> DisplayableComponents => _displayableComponents;

    protected override void OnCreated()
    {
        var escape = SceneObject.AddComponent(_escape);
        if (_closeButton is null)
        {
            escape.IsBlocked = true;
        }
        else
        {
            escape.InterfaceButton = _closeButton;
            escape.CloseMethod = _close;
        }
        EscapeComponent = escape;
    }

    protected override void OnEnabled()
    {
        if (_closeButton is not null)
            _closeButton.Click += _onCloseClick;
    }

    protected override void OnDisabled()
    {
        if (_closeButton is not null)
            _closeButton.Click -= _onCloseClick;
    }

    public virtual void Show()
    {
        SceneObject.SetActive(true);
        DelayedCalls.Stop(ref _hideContentDelayedCall);
        _afterHidden = null;
        if (_playSounds)
            UiAudioManager.Instance.PlayWindowAppear();
        foreach (var element in _displayableComponents)
            element.Show();
    }

    public virtual void Hide(bool immediate, Action? callback)
    {
        if (_playSounds)
            UiAudioManager.Instance.PlayWindowDisappear();
        foreach (var element in _displayableComponents)
            element.Hide(immediate, null);
        DelayedCalls.Stop(ref _hideContentDelayedCall);
        _afterHidden = callback;
        DelayedCalls.AfterConditionInvalid(ref _hideContentDelayedCall, _anyElementVisible, _onContentHidden);
    }

    private void OnContentHidden()
    {
        var callback = _afterHidden;
        _afterHidden = null;
        SceneObject.SetActive(false);
        callback?.Invoke();
    }

    /// <summary>Pages override this to hide differently depending on the page that comes next.</summary>
    public virtual void Hide(Screen nextScreen, bool immediate, Action? callback) => Hide(immediate, callback);

    public void TryCloseCurrentScreen()
    {
        if (ScreensManager.PreviousScreen is not null)
            ScreensManager.OpenPreviousScreen();
        else
        {
            // Only the first page after start-up has nothing behind it: going back from it means leaving.
            Log.Error(NoPreviousScreenMessage, this);
            WindowsManager.QuitDialog.Show();
        }
    }

    private bool AnyElementVisible()
    {
        foreach (var element in _displayableComponents)
            if (element.IsAlive() && element.SceneObject.ActiveSelf)
                return true;
        return false;
    }
}
