using Korvane.Engine;
using Korvane.UI.Components;

namespace Korvane.UI.Windows;

/// <summary>
/// A popup over the current screen. <see cref="Opened"/> is raised whenever it becomes active;
/// <see cref="Closed"/> only by <see cref="OnCloseClick"/> (close button, back key), never by a plain hide.
/// </summary>
public class Window : DisplayableComponent
{
    [Data] protected ButtonComponent? _closeButton;

    private readonly Action<ButtonComponent> _onCloseClick;
    private readonly Action _close;
    // Added by the created hook, at the same turn of the back key's handlers as a new one.
    private readonly EscapeComponent _escape = new();

    // Made with the window: windows are first shown inside a round's end or reset too.
    public Window()
    {
        _onCloseClick = OnCloseClick;
        _close = () => OnCloseClick(_closeButton);
    }
    private int _restingSiblingIndex = -1;

    public EscapeComponent? EscapeComponent { get; private set; }

    public event Action<Window>? Opened;
    public event Action<Window>? Closed;

    public bool IsShown { get; private set; }

    public ButtonComponent? CloseButton => _closeButton;

    protected override void OnCreated()
    {
        var escape = SceneObject.AddComponent(_escape);
        escape.CloseMethod = _close;
        escape.InterfaceButton = _closeButton;
        EscapeComponent = escape;
    }

    protected override void OnEnabled()
    {
        if (_closeButton is not null)
            _closeButton.Click += _onCloseClick;
        Opened?.Invoke(this);
    }

    protected override void OnDisabled()
    {
        if (_closeButton is not null)
            _closeButton.Click -= _onCloseClick;
        if (_restingSiblingIndex < 0)
            return;
        Transform.SiblingIndex = _restingSiblingIndex;
        _restingSiblingIndex = -1;
    }

    /// <summary>Shows the window drawn in front of every shown window (or page) beside it, until it hides.</summary>
    public void ShowInFront()
    {
        Show();
        var resting = LiftAboveShownSiblings(Transform);
        if (resting >= 0 && _restingSiblingIndex < 0)
            _restingSiblingIndex = resting;
    }

    /// <summary>
    /// Moves the element just above the last shown window or page among its siblings (the draw order is the
    /// sibling order) and returns its index from before, or -1 when nothing shown was drawn over it.
    /// </summary>
    public static int LiftAboveShownSiblings(Transform element)
    {
        if (element.Parent is not { } parent)
            return -1;
        var own = element.SiblingIndex;
        for (var i = parent.ChildCount - 1; i > own; i--)
        {
            var sibling = parent.GetChild(i).SceneObject;
            if (sibling.ActiveSelf && (sibling.GetComponent<Window>() is { IsShown: true } || sibling.GetComponent<Korvane.UI.Screens.Screen>() is not null))
            {
                // Taken out first, the element lands right after that sibling.
                element.SiblingIndex = i;
                return own;
            }
        }
        return -1;
    }

    public override void Show()
    {
        base.Show();
        UiAudioManager.Instance.PlayWindowAppear();
        IsShown = true;
    }

    public override void Hide(bool immediate, Action? callback)
    {
        base.Hide(immediate, callback);
        UiAudioManager.Instance.PlayWindowDisappear();
        IsShown = false;
    }

    public virtual void OnCloseClick(ButtonComponent? button)
    {
        Hide(false, null);
        Closed?.Invoke(this);
    }
}
