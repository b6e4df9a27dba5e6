namespace Korvane.Engine.Tests.Assets;

/// <summary>An assets folder of its own for one test, deleted afterwards.</summary>
internal sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "korvane-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Resources"));
        Database = new AssetDatabase(Root);
    }

    public string Root { get; }
    public AssetDatabase Database { get; }

    /// <summary>Writes a file by its path under the assets folder ("Resources/Block.yaml").</summary>
    public TempAssets With(string path, string text)
    {
        var file = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text.ReplaceLineEndings("\n"));
        return this;
    }

    public HeadlessHost Host() => new(new RuntimeOptions { Assets = Database });

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
