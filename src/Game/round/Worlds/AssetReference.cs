using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A template named by its resource path, so worlds can list many blocks without loading any of them
/// until the level needs one. The typed kinds fix what the template is loaded as.
/// </summary>
public abstract class AssetReference
{
    [Data] private string _path = "";
    [Data] private string _guid = "";

    protected AssetReference()
    {
    }

    protected AssetReference(string path) => _path = path;

    public string Path => _path;

    /// <summary>The editor's id of the asset; kept with the data, never needed to load it.</summary>
    public string Guid => _guid;

    /// <summary>The component type the template is loaded as.</summary>
    public abstract Type AssetType { get; }

    public bool IsEmpty => string.IsNullOrEmpty(_path);

    public override string ToString() => _path;
}
