
namespace Korvane.Engine;

/// <summary>
/// Reads templates: YAML object trees, loaded as a detached <see cref="SceneObject"/> (or as a
/// component type: that component on the root). A .yaml file whose root has <c>type:</c> is a data
/// asset of that class; any other .yaml under Resources is a template. Schema of an object:
/// <code>
/// name: Block03              # the root defaults to the file name; children to "Object"
/// tag: Untagged              layer: 8 (0..31)         active: true
/// position: [x, y] or [x, y, z]    rotation: degrees about z    scale: [x, y] or [x, y, z]
/// components:                # type: short class name; other keys: its [Data] fields by their C#
///   - { type: BoxCollider, size: [6, 1], enabled: false }   # name, or with a lower-case first letter
/// children: [ ...objects... ]
/// template: Area/Path        # (children, scene objects) a copy of that template, keys beside it override
/// base: Area/Path            # (file root) a variant: the base tree with this file's keys over it
/// </code>
/// Overrides match components by type and order among that type, and children by name; unmatched
/// entries are added. Values: [x, y(, z, w)] vectors, "#RRGGBB(AA)" or [r, g, b(, a)] colours, enum
/// names or numbers, lists, mappings for dictionaries and nested records. <c>{ref: Body/Mouth}</c> names
/// an object of the same file by its path below the file's root (<c>.</c> is the root; in a scene the
/// path starts at a root object); <c>{asset: Path}</c> loads an asset; the field's type decides what
/// is bound (object, transform, a component on it, a template, a sprite ...).
/// </summary>
internal sealed class TemplateLoader : IAssetLoader
{
    // The templates this thread is building, outermost first: loads on other threads have their own.
    [ThreadStatic] private static List<string>? t_loading;

    public IReadOnlyList<string> Extensions { get; } = [".yaml"];

    public bool CanLoad(Type type) => type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type);

    public object Load(AssetDatabase assets, string file, string resourcePath, Type type)
    {
        var reader = new ContentReader(assets, file);
        if (type != typeof(SceneObject))
        {
            var root = assets.Load<SceneObject>(resourcePath);
            return root.GetComponent(type)
                ?? throw new ContentReferenceException(reader.File, $"the root object '{root.Name}' of '{resourcePath}' has no {type.Name}");
        }
        var loading = t_loading ??= [];
        if (loading.Contains(resourcePath))
            throw new ContentReferenceException(reader.File, $"template '{resourcePath}' contains itself ({string.Join(" -> ", loading)} -> {resourcePath})");
        loading.Add(resourcePath);
        try
        {
            SceneObject? template = null;
            if (reader.ReadRoot() is { } map)
            {
                if (map.TryGetValue("type", out var typeNode))
                    reader.Error(typeNode, default, $"this file is a data asset ({ContentReader.Describe(typeNode)}), not a template");
                else
                {
                    TemplatesAhead.Note(map, isScene: false);
                    template = new TemplateBuilder(reader).BuildTemplate(map, System.IO.Path.GetFileName(resourcePath));
                }
            }
            reader.ThrowIfErrors();
            return template!;
        }
        finally
        {
            loading.RemoveAt(loading.Count - 1);
        }
    }
}
