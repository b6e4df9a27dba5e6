using Korvane.Engine;

/// <summary>Where a boulder lies, and whether it starts cracked.</summary>
public class BoulderData : PoolableObjectData
{
    [Data] private bool _isCracked;

    public bool IsCracked => _isCracked;
}
