using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>A window with a yes button: <see cref="OptionSelected"/> says yes (true) or close (false).</summary>
public class DialogWindow : Window
{
    [Data] protected ButtonComponent? _yesButton;

    private Action<ButtonComponent>? _onYes;
    // Every row of a window that asks this dialog joins while shown: a list, not a delegate made at each join.
    private Subscribers<bool>? _optionSelected;

    public event Action<bool>? OptionSelected
    {
        add => (_optionSelected ??= new Subscribers<bool>()).Add(value);
        remove => _optionSelected?.Remove(value);
    }

    public ButtonComponent? YesButton => _yesButton;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (_yesButton is not null)
            _yesButton.Click += _onYes ??= OnYesClick;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_yesButton is not null && _onYes is not null)
            _yesButton.Click -= _onYes;
    }

    public override void OnCloseClick(ButtonComponent? button)
    {
        base.OnCloseClick(button);
        OnOptionSelected(false);
    }

    public void OnOptionSelected(bool option) => _optionSelected?.Invoke(option);

    private void OnYesClick(ButtonComponent _)
    {
        Hide(false, null);
        OnOptionSelected(true);
    }
}
