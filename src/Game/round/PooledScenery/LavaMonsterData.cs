using Korvane.Engine;

/// <summary>Where a lava monster lurks, and how long it waits before its first leap.</summary>
public class LavaMonsterData : PoolableObjectData
{
    [Data] private float _initialDelay;

    public float InitialDelay => _initialDelay;
}
