namespace Korvane.Engine;

/// <summary>
/// Scenes written as data: assets/Scenes/NAME.yaml holds <c>objects:</c>, a list of objects in the
/// template schema (see <see cref="TemplateLoader"/>), in scene order.
/// </summary>
internal sealed class YamlSceneSource(AssetDatabase assets) : ISceneSource
{
    public const string Folder = "Scenes";

    public bool HasScene(string name) => FileOf(name) is { } file && File.Exists(file);

    public void Populate(string name, Scene scene)
    {
        foreach (var root in Build(name))
        {
            root.SetSceneRecursive(scene);
            scene.AddRoot(root);
        }
    }

    public void Prefetch(string name)
    {
        if (FileOf(name) is { } file && File.Exists(file))
            ContentYaml.Prefetch(file, assets.ResolveContentFile);
    }

    /// <summary>The scene's root objects, detached: nothing runs until they are put into a scene.</summary>
    public List<SceneObject> Build(string name)
    {
        var file = FileOf(name) ?? throw new ContentException($"'{name}' is not a scene name");
        var reader = new ContentReader(assets, file);
        var roots = reader.ReadRoot() is { } map ? new TemplateBuilder(reader).BuildScene(map) : [];
        reader.ThrowIfErrors();
        return roots;
    }

    // Scene names come from code, but keep them inside the scenes folder all the same.
    private string? FileOf(string name) =>
        name.Length == 0 || name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal) || name.Contains("..", StringComparison.Ordinal)
            ? null
            : System.IO.Path.Combine(assets.Root, Folder, name + ".yaml");
}
