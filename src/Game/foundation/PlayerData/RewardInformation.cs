using Korvane.Engine;

/// <summary>An editor-made reward range; <see cref="ResourceAmount"/> is the amount it gives.</summary>
public class RewardInformation
{
    [Data] private ResourceType _resourceType;
    [Data] private int _minAmount;
    [Data] private int _maxAmount;
    [Data] private int _step;

    /// <summary>How many units one flying reward icon carries.</summary>
    [Data] private int _elementCapacity;

    public RewardInformation()
    {
    }

    internal RewardInformation(ResourceType resourceType, int minAmount, int maxAmount, int step, int elementCapacity)
    {
        _resourceType = resourceType;
        _minAmount = minAmount;
        _maxAmount = maxAmount;
        _step = step;
        _elementCapacity = elementCapacity;
    }

    public ResourceType ResourceType => _resourceType;

    public int ElementCapacity => _elementCapacity;

    public int ResourceAmount { get; set; }

    /// <summary>
    /// Draws min + r * step with r in [0, (max - min + 1) / step): the maximum itself is reached only
    /// when the span is a whole number of steps plus one.
    /// </summary>
    public void RecalculateResourceAmount()
    {
        var count = _step == 0 ? 0 : (_maxAmount - _minAmount + 1) / _step;
        var r = GameRandom.Range(0, count);
        ResourceAmount = _minAmount + r * _step;
    }
}
