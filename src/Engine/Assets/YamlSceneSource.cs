namespace Korvane.Engine;

/// <summary>
/// Scenes written as data: assets/Scenes/NAME.yaml holds <c>objects:</c>, a list of objects in the
/// template schema (see <see cref="TemplateLoader"/>), in scene order. A scene prefetched with its build is built
/// on a worker thread; its objects stay detached until the load puts them into the scene.
/// </summary>
internal sealed class YamlSceneSource(AssetDatabase assets) : ISceneSource
{
    public const string Folder = "Scenes";

    // Scenes built ahead by name; a load takes the objects, so a second load builds anew.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<List<SceneObject>>> _built = new();

    public bool HasScene(string name) => FileOf(name) is { } file && File.Exists(file);

    public void Populate(string name, Scene scene)
    {
        var roots = _built.TryRemove(name, out var ahead) ? ahead.GetAwaiter().GetResult() : Build(name);
        foreach (var root in roots)
        {
            root.SetSceneRecursive(scene);
            scene.AddRoot(root);
        }
    }

    public void Prefetch(string name, bool build, bool waited)
    {
        if (FileOf(name) is not { } file || !File.Exists(file))
            return;
        ContentYaml.Prefetch(file, assets.ResolveContentFile);
        if (build)
            _built.GetOrAdd(name, static (key, ahead) => Task.Run(() => WorkerBuild.Run(() => ahead.Waited ? ahead.Source.BuildWide(key) : ahead.Source.Build(key))), (Source: this, Waited: waited));
    }

    public bool IsReady(string name) => !_built.TryGetValue(name, out var ahead) || ahead.IsCompleted;

    private List<SceneObject> BuildWide(string name) => TemplatesAhead.Run(assets, () => Build(name));

    /// <summary>The scene's root objects, detached: nothing runs until they are put into a scene.</summary>
    public List<SceneObject> Build(string name)
    {
        var file = FileOf(name) ?? throw new ContentException($"'{name}' is not a scene name");
        var reader = new ContentReader(assets, file);
        var root = reader.ReadRoot();
        if (root is not null)
            TemplatesAhead.Note(root, isScene: true);
        var roots = root is { } map ? new TemplateBuilder(reader).BuildScene(map) : [];
        reader.ThrowIfErrors();
        return roots;
    }

    // Scene names come from code, but keep them inside the scenes folder all the same.
    private string? FileOf(string name) =>
        name.Length == 0 || name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal) || name.Contains("..", StringComparison.Ordinal)
            ? null
            : System.IO.Path.Combine(assets.Root, Folder, name + ".yaml");
}
