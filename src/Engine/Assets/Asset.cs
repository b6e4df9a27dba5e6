namespace Korvane.Engine;

/// <summary>Base of content loaded by path (sprites, clips, data tables). Shared, never copied.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    /// <summary>The resource path it was loaded from, or empty when made by code.</summary>
    public string Path { get; internal set; } = "";

    /// <summary>
    /// After its fields are read from a file: values the game can't run with (a missing field, a range
    /// that can't be right) are reported through <paramref name="check"/> and fail the load.
    /// </summary>
    protected internal virtual void CheckContent(ContentCheck check)
    {
    }

    public override string ToString() => string.IsNullOrEmpty(Path) ? Name : Path;
}
