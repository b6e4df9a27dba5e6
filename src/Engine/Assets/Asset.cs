namespace Korvane.Engine;

/// <summary>Base of content loaded by path (sprites, clips, data tables). Shared, never copied.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    /// <summary>The resource path it was loaded from, or empty when made by code.</summary>
    public string Path { get; internal set; } = "";

    public override string ToString() => string.IsNullOrEmpty(Path) ? Name : Path;
}
