using Korvane.Engine;

/// <summary>One configured day of the daily rewards: a character, or else an amount of a resource.</summary>
public class DailyRewardItemData
{
    // The day tile's template; typed as its object until the daily-reward tile exists.
    [Data] private SceneObject? _visualTemplate;
    [Data] private CharacterController? _character;
    [Data] private ResourceType _resourceType;
    [Data] private int _resourceAmount;

    public SceneObject? VisualTemplate => _visualTemplate;
    public CharacterController? Character => _character;
    public ResourceType ResourceType => _resourceType;
    public int ResourceAmount => _resourceAmount;
}
