namespace Korvane.Engine;

/// <summary>The loaders every asset database has.</summary>
internal static class StandardLoaders
{
    public static IEnumerable<IAssetLoader> Create()
    {
        yield return new TemplateLoader();
        yield return new DataAssetLoader();
        yield return new TextAssetLoader();
    }
}
