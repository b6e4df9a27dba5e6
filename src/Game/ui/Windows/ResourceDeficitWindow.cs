using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>Tells the player which resource is short; opened by the player data when a price can't be paid.</summary>
public class ResourceDeficitWindow : Window
{
    [Data] private TextLocalizator? _label;

    private ResourceType _resourceType;

    public ResourceType ResourceType
    {
        get => _resourceType;
        set
        {
            _resourceType = value;
            LabelKey = "Not enough " + value;
            _label?.SetLocalizationKey(LabelKey);
        }
    }

    /// <summary>The localisation key of the window's label.</summary>
    public string LabelKey { get; private set; } = "";

    public override void Show()
    {
        base.Show();
        _label?.SetLocalizationKey(LabelKey);
        Assets.Scripts.Services.HapticFeedback.HapticFeedbackManager.FailureHapticFeedback();
    }

    public void Hide() => Hide(false, null);
}
