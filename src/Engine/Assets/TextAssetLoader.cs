/*
 * Wraps a file's whole text, unparsed, in a TextAsset.
 */
namespace Korvane.Engine;

internal sealed class TextAssetLoader : IAssetLoader
{
    public IReadOnlyList<string> Extensions { get; } = [".txt", ".xml", ".json", ".csv"];

    public bool CanLoad(Type type) => type == typeof(TextAsset);

    /// <summary>
    /// Decodes as UTF-8 unless a byte order mark says otherwise.
    /// </summary>
    public object Load(AssetDatabase assets, string file, string resourcePath, Type type) => new TextAsset(File.ReadAllText(file));
}
