using Korvane.Engine;

namespace Korvane.UI.Windows.RewardWindows;

/// <summary>Where a reward window shows what arrived of one resource.</summary>
public abstract class ResourceLabel : Behaviour
{
    [Data] private ResourceType _resourceType;

    public ResourceType ResourceType => _resourceType;

    public abstract int Value { get; set; }
}
