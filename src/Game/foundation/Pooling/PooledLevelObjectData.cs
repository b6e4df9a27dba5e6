/// <summary>A level template's instances plus its settings (the default settings when none were listed).</summary>
public sealed class PooledLevelObjectData : PooledObjectData
{
    public PoolableObjectSettings? Settings { get; set; }
}
