using Korvane.Engine;
using Korvane.UI;

/// <summary>Stand-in for the age-tips popup until the native bridge windows are built: OK runs the callback and closes it.</summary>
public class AgeTipsWindow : Behaviour
{
    [Data] private ButtonComponent? _okButton;

    private Action? _callback;

    protected override void OnEnabled()
    {
        if (_okButton is not null)
            _okButton.Click += OnOkClick;
    }

    protected override void OnDisabled()
    {
        if (_okButton is not null)
            _okButton.Click -= OnOkClick;
    }

    public void Show(Action? callback)
    {
        _callback = callback;
        SceneObject.SetActive(true);
    }

    public void Ok()
    {
        var callback = _callback;
        _callback = null;
        SceneObject.SetActive(false);
        callback?.Invoke();
    }

    private void OnOkClick(ButtonComponent button) => Ok();
}
