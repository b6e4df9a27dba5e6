namespace Korvane.UI.Windows;

/// <summary>
/// Stand-in for the window that tells the player a resource is short, until the meta-game windows
/// land. It keeps what the real window is given: the missing type and whether it was opened.
/// </summary>
public class ResourceDeficitWindow
{
    private ResourceType _resourceType;

    public ResourceType ResourceType
    {
        get => _resourceType;
        set
        {
            _resourceType = value;
            LabelKey = "Not enough " + value;
        }
    }

    /// <summary>The localisation key of the window's label.</summary>
    public string LabelKey { get; private set; } = "";

    public bool IsShown { get; private set; }

    public void Show() => IsShown = true;

    public void Hide() => IsShown = false;
}
