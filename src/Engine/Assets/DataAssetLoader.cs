
namespace Korvane.Engine;

/// <summary>
/// Reads any <see cref="Asset"/> class (game configuration, sprites ...) from a YAML mapping of its
/// data fields. <c>type: ClassName</c> at the root names the class; it is checked against the type
/// asked for, and needed when that type is abstract.
/// </summary>
internal sealed class DataAssetLoader : IAssetLoader
{
    public IReadOnlyList<string> Extensions { get; } = [".yaml"];

    public bool CanLoad(Type type) => typeof(Asset).IsAssignableFrom(type) && type != typeof(TextAsset);

    public object Load(AssetDatabase assets, string file, string resourcePath, Type type)
    {
        var reader = new ContentReader(assets, file);
        var map = reader.ReadRoot();
        reader.ThrowIfErrors();
        var hasTypeKey = map!.TryGetValue("type", out var typeNode) && DataFields.Find(type, "type") is null;
        var concrete = type;
        if (hasTypeKey)
        {
            try
            {
                concrete = ContentTypes.Find((typeNode as YamlScalar)?.Value ?? "", typeof(Asset));
            }
            catch (FormatException e)
            {
                reader.Error(typeNode, default, e.Message);
            }
            if (!type.IsAssignableFrom(concrete))
                reader.Error(typeNode, default, $"this file holds {concrete.Name} data, not {type.Name}");
            reader.ThrowIfErrors();
            // One instance per file, whichever base type it was asked for by.
            if (concrete != type)
                return assets.Load(resourcePath, concrete)!;
        }
        else if (type.IsAbstract)
        {
            reader.Error(map, default, $"name the class of this {type.Name} with type:");
            reader.ThrowIfErrors();
        }

        Asset asset;
        try
        {
            asset = (Asset)Activator.CreateInstance(concrete, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw new ContentException($"{reader.File}: {concrete.Name} has no parameterless constructor");
        }
        reader.BindFields(asset, map, default, hasTypeKey ? static k => k == "type" : null);
        if (!reader.HasErrors)
            asset.CheckContent(new ContentCheck(reader, map));
        if (asset is Sprite { Image.Length: > 0 } sprite && !File.Exists(System.IO.Path.Combine(assets.Root, sprite.Image)))
        {
            var imageNode = map.Children.FirstOrDefault(static kv => kv.Key.Value is "image" or "Image").Value;
            reader.Error(imageNode, new ContentWhere(null, "image"), $"no image file '{sprite.Image}' under the assets folder");
        }
        reader.ThrowIfErrors();
        return asset;
    }
}
