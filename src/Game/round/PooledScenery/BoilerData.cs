using Korvane.Engine;

/// <summary>Where a boiler stands and the rhythm of its lava drops: bursts of drops, then a rest.</summary>
public class BoilerData : PoolableObjectData
{
    [Data] private float _dropLifetime = 3f;
    [Data] private float _dropPeriod = 2f;
    [Data] private int _dropsToPause = 3;
    [Data] private float _pauseDuration = 0.25f;

    public float DropLifetime => _dropLifetime;
    public float DropPeriod => _dropPeriod;
    public int DropsToPause => _dropsToPause;
    public float PauseDuration => _pauseDuration;
}
