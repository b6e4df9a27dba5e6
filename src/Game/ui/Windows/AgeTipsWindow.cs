using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>The age-rating notice behind the launcher's age button: its yes button runs the callback and closes it.</summary>
public class AgeTipsWindow : Behaviour
{
    [Data] private ButtonComponent? _yesButton;

    private Action<ButtonComponent>? _onYes;

    public event Action? yesCallback;

    public ButtonComponent? YesButton => _yesButton;

    protected override void OnEnabled() => ButtonComponent.Subscribe(_yesButton, _onYes ??= OnYesClick);

    protected override void OnDisabled() => ButtonComponent.Unsubscribe(_yesButton, _onYes);

    public void Show(Action? callback)
    {
        yesCallback = callback;
        SceneObject.SetActive(true);
    }

    private void OnYesClick(ButtonComponent button) => Yes();

    /// <summary>What the yes button does; the back key answers the same way.</summary>
    public void Yes()
    {
        yesCallback?.Invoke();
        SceneObject.SetActive(false);
    }
}
