namespace Korvane.Engine;

/// <summary>The loaders every asset database has; the first that can load a type reads it.</summary>
internal static class StandardLoaders
{
    public static IEnumerable<IAssetLoader> Create()
    {
        yield return new AnimationLoader();
        yield return new AudioClipLoader();
        yield return new TemplateLoader();
        yield return new DataAssetLoader();
        yield return new TextAssetLoader();
    }
}
