using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>The permission notice shown before the main scene loads: yes agrees, no refuses; either closes it.</summary>
public class ChinesePermissionWindow : Behaviour
{
    [Data] private ButtonComponent? _yesButton;
    [Data] private ButtonComponent? _noButton;

    private Action<ButtonComponent>? _onYes;
    private Action<ButtonComponent>? _onNo;

    public event Action<bool>? OptionSelected;

    public ButtonComponent? YesButton => _yesButton;
    public ButtonComponent? NoButton => _noButton;

    protected override void OnEnabled()
    {
        ButtonComponent.Subscribe(_yesButton, _onYes ??= _ => Answer(true));
        ButtonComponent.Subscribe(_noButton, _onNo ??= _ => Answer(false));
    }

    protected override void OnDisabled()
    {
        ButtonComponent.Unsubscribe(_yesButton, _onYes);
        ButtonComponent.Unsubscribe(_noButton, _onNo);
    }

    public void Show() => SceneObject.SetActive(true);

    public void ShowNavtivePermission()
    {
    }

    // A refusal is told as one: the launcher then goes on without the native permission start-up.
    private void Answer(bool agreed)
    {
        SceneObject.SetActive(false);
        OptionSelected?.Invoke(agreed);
    }
}
