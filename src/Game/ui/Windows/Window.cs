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

    private Action<ButtonComponent>? _onCloseClick;

    public EscapeComponent? EscapeComponent { get; private set; }

    public event Action<Window>? Opened;
    public event Action<Window>? Closed;

    public bool IsShown { get; private set; }

    public ButtonComponent? CloseButton => _closeButton;

    protected override void OnCreated()
    {
        _onCloseClick = OnCloseClick;
        var escape = SceneObject.AddComponent<EscapeComponent>();
        escape.CloseMethod = () => OnCloseClick(_closeButton);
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
