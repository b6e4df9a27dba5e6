using Korvane.Engine;

/// <summary>Several scenery templates sharing one settings record.</summary>
public sealed class PoolableObjectSettingsGroup
{
    [Data] private List<SceneObject> _objects = [];
    [Data] private PoolableObjectSettings _settings = new();

    public IReadOnlyList<SceneObject> Objects => _objects;
    public PoolableObjectSettings Settings => _settings;
}
