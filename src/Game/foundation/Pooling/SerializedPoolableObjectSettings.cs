using Korvane.Engine;

/// <summary>One template with its own settings, as the pool's editor map stores it.</summary>
public sealed class SerializedPoolableObjectSettings
{
    [Data] private SceneObject? _object;
    [Data] private PoolableObjectSettings _settings = new();

    public SceneObject? Object => _object;
    public PoolableObjectSettings Settings => _settings;
}
