using Korvane.Engine;

/// <summary>Stand-in for a yes/no popup until the windows are built.</summary>
public class DialogWindow : Behaviour
{
    public event Action<bool>? OptionSelected;

    public void Select(bool option) => OptionSelected?.Invoke(option);

    public void Hide() => SceneObject.SetActive(false);
}
