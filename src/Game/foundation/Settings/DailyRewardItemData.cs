using Korvane.Engine;

/// <summary>One configured day of the daily rewards: a character, or else an amount of a resource.</summary>
public class DailyRewardItemData
{
    [Data] private Korvane.UI.DailyRewardItem? _visualTemplate;
    [Data] private CharacterController? _character;
    [Data] private ResourceType _resourceType;
    [Data] private int _resourceAmount;

    public Korvane.UI.DailyRewardItem? VisualTemplate => _visualTemplate;
    public CharacterController? Character => _character;
    public ResourceType ResourceType => _resourceType;
    public int ResourceAmount => _resourceAmount;
}
