using Korvane.Engine;

/// <summary>Stand-in for the age-tips popup until the native bridge windows are built: OK runs the callback and closes it.</summary>
public class AgeTipsWindow : Behaviour
{
    private Action? _callback;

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
}
