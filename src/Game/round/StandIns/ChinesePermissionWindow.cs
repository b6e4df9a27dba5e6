using Korvane.Engine;

/// <summary>Stand-in for the permission-explanation popup: both of its buttons close it and answer true.</summary>
public class ChinesePermissionWindow : Behaviour
{
    public event Action<bool>? OptionSelected;

    public void Show() => SceneObject.SetActive(true);

    public void Answer()
    {
        SceneObject.SetActive(false);
        OptionSelected?.Invoke(true);
    }
}
