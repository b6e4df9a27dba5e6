
/*
 * Turns one file's parsed mapping into live objects, for a template as a single root and for a
 * scene as a list of roots. The first pass walks the tree by mutual recursion: Apply sets an
 * object's own values and its components and hands the child list on, and each child entry comes
 * back to Apply. Component data is only queued on that walk, then bound in a second pass once the
 * whole tree stands. Faults in the content mostly go to the shared reader and the walk goes on, so
 * a returned tree may be incomplete and the caller has to ask the reader for errors.
 */
namespace Korvane.Engine;

/// <summary>
/// Builds the object trees of one template or scene file in two passes: first every object and
/// component (so references can name anything in the file), then the components' data fields.
/// </summary>
internal sealed class TemplateBuilder(ContentReader reader)
{
    private static readonly HashSet<string> ChildKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template"];
    /// <summary>
    /// Derived from ChildKeys, so it has to stay declared below it: static fields are initialised
    /// in the order they are written. A root takes base: where a child takes template:, and each
    /// reports the other's key as unknown.
    /// </summary>
    private static readonly HashSet<string> RootKeys = [.. ChildKeys.Where(static k => k != "template"), "base"];

    /// <summary>
    /// Filled by the first pass and emptied by BindFields. Each entry keeps the place worked out on
    /// the walk, so errors found while binding still name the right object.
    /// </summary>
    private readonly List<(Component Component, YamlMapping Map, ContentWhere Where, RefScope Scope)> _bindings = [];
    // Components of each type met in the object's list so far (one list for the file's objects, each its own stretch).
    private readonly List<(Type Type, int Count)> _typesSeen = [];

    /// <summary>
    /// A base that fails to load is reported and an empty object takes its place, so the rest of
    /// the file is still checked.
    /// </summary>
    public SceneObject BuildTemplate(YamlMapping root, string defaultName)
    {
        SceneObject? obj = null;
        if (Value(root, "base") is { } baseNode && LoadTemplate(baseNode, new ContentWhere(defaultName, "base")) is { } template)
        {
            obj = CloneDetached(template);
            // The copy comes with the base's name. This gives it the file's default name, which a
            // name: at the root then replaces in Apply.
            obj.Name = defaultName;
        }
        obj ??= SceneObject.CreateDetached(defaultName);
        var scope = new RefScope([obj], isScene: false);
        Apply(obj, root, RootKeys, scope, parentPath: null);
        BindFields();
        return obj;
    }

    public List<SceneObject> BuildScene(YamlMapping root)
    {
        var roots = new List<SceneObject>();
        // The scope holds the list itself, still empty here. Paths are looked up only while
        // binding, when all the roots have been added.
        var scope = new RefScope(roots, isScene: true);
        foreach (var (key, value) in root.Children)
        {
            var name = key.Value;
            if (name != "objects")
            {
                reader.Error(key, default, $"unknown key '{name}' (a scene file holds objects:)");
                continue;
            }
            if (value is not YamlList list)
            {
                reader.Error(value, new ContentWhere(null, "objects"), $"expected a list of objects, got {ContentReader.Describe(value)}");
                continue;
            }
            // With no parent and no claimed set, nothing is matched by name: two entries of the
            // same name become two roots, and a reference to that name then fails as ambiguous.
            foreach (var entry in list.Children)
                if (BuildChild(entry, parent: null, scope, parentPath: null, claimed: null) is { } o)
                    roots.Add(o);
        }
        BindFields();
        return roots;
    }

    private void Apply(SceneObject obj, YamlMapping node, HashSet<string> allowed, RefScope scope, string? parentPath)
    {
        // The name is taken before the loop, wherever it stands in the mapping, because the path
        // used in errors and handed to the children is built from it.
        if (Value(node, "name") is YamlScalar { Value: { Length: > 0 } name })
            obj.Name = name;
        var path = parentPath is null ? obj.Name : $"{parentPath}/{obj.Name}";
        var where = new ContentWhere(path, null);
        foreach (var (keyNode, value) in node.Children)
        {
            var key = keyNode.Value;
            if (!allowed.Contains(key))
            {
                reader.Error(keyNode, where, $"unknown key '{key}'");
                continue;
            }
            var at = where.Child(key);
            // A value that can't be read fails its when clause and matches no case, so the object
            // keeps what it had. The allowed keys name, base and template have no case, being
            // dealt with before the loop.
            switch (key)
            {
                case "tag" when Read<string>(value, at, out var tag):
                    obj.Tag = tag;
                    break;
                case "layer" when Read<int>(value, at, out var layer):
                    if (layer is < 0 or > 31)
                        reader.Error(value, at, $"expected a layer 0..31, got {layer}");
                    else
                        obj.Layer = layer;
                    break;
                case "active" when Read<bool>(value, at, out var active):
                    obj.SetActive(active);
                    break;
                case "position" when Read<System.Numerics.Vector3>(value, at, out var position):
                    obj.Transform.LocalPosition = position;
                    break;
                case "rotation" when Read<System.Numerics.Quaternion>(value, at, out var rotation):
                    obj.Transform.LocalRotation = rotation;
                    break;
                // A list of two numbers sets Z to 1 whatever depth a base or template gave the
                // object; a list of three sets it as written.
                case "scale" when Read<System.Numerics.Vector3>(value, at, out var scale):
                    // A 2D scale leaves depth alone.
                    obj.Transform.LocalScale = value is YamlList { Children.Length: 2 } ? scale with { Z = 1f } : scale;
                    break;
                case "components":
                    AddComponents(obj, value, where, scope);
                    break;
                case "children":
                    AddChildren(obj, value, at, scope, path);
                    break;
            }
        }
    }

    private void AddComponents(SceneObject obj, YamlValue value, ContentWhere where, RefScope scope)
    {
        if (value is not YamlList list)
        {
            reader.Error(value, where.Child("components"), $"expected a list of components, got {ContentReader.Describe(value)}");
            return;
        }
        var seenFrom = _typesSeen.Count;
        foreach (var entry in list.Children)
        {
            if (entry is not YamlMapping map || Value(map, "type") is not YamlScalar { Value: { Length: > 0 } typeName } typeNode)
            {
                reader.Error(entry, where.Child("components"), "a component is a mapping that starts with type: ClassName");
                continue;
            }
            Type type;
            try
            {
                type = ContentTypes.Find(typeName, typeof(Component));
            }
            catch (FormatException e)
            {
                reader.Error(typeNode, where, e.Message);
                continue;
            }
            if (type == typeof(Transform))
            {
                reader.Error(typeNode, where, "the transform is written as position, rotation and scale");
                continue;
            }
            // Entries override the components a base or nested template already has, matched by type and order.
            var index = CountSeen(seenFrom, type);
            // Say the object already has components of types A, B, A and the file lists A three
            // times. The first two entries get index 1 and 2 and override the existing ones; the
            // third finds nothing and adds a new A, which a fourth entry, at index 4, passes over
            // in turn.
            var component = NthOfType(obj, type, index);
            if (component is null)
            {
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                obj.AddComponent(component);
                // Which hooks a type overrides is found once a type, making garbage: with its template,
                // not at the first enable of a copy in play.
                if (component is Behaviour behaviour)
                    _ = HookInfo.For(behaviour);
            }
            // Set in this pass and not with the data fields, which is why BindFields skips the
            // key.
            if (Value(map, "enabled") is { } enabledNode)
            {
                if (component is not Behaviour behaviour)
                    reader.Error(enabledNode, where.Child("enabled"), $"{type.Name} can't be disabled");
                else if (Read<bool>(enabledNode, where.Child("enabled"), out var enabled))
                    behaviour.Enabled = enabled;
            }
            _bindings.Add((component, map, where, scope));
        }
        _typesSeen.RemoveRange(seenFrom, _typesSeen.Count - seenFrom);
    }

    /// <summary>
    /// Gives the 1-based position of this entry among those of its type. The tuple is a value, so
    /// the raised count has to be written back into the list.
    /// </summary>
    private int CountSeen(int from, Type type)
    {
        for (var i = from; i < _typesSeen.Count; i++)
            if (_typesSeen[i].Type == type)
                return (_typesSeen[i] = (type, _typesSeen[i].Count + 1)).Count;
        _typesSeen.Add((type, 1));
        return 1;
    }

    private void AddChildren(SceneObject obj, YamlValue value, ContentWhere where, RefScope scope, string path)
    {
        if (value is not YamlList list)
        {
            reader.Error(value, where, $"expected a list of objects, got {ContentReader.Describe(value)}");
            return;
        }
        // Shared by all entries of this list so that no child is matched twice: two entries named
        // Leg override the first and second Leg, and a third makes a new one.
        var claimed = new HashSet<SceneObject>();
        foreach (var entry in list.Children)
            BuildChild(entry, obj, scope, path, claimed);
    }

    /// <summary>A child from its entry: a nested template, an override of a child matched by name, or a new object.</summary>
    private SceneObject? BuildChild(YamlValue entry, SceneObject? parent, RefScope scope, string? parentPath, HashSet<SceneObject>? claimed)
    {
        if (entry is not YamlMapping map)
        {
            reader.Error(entry, new ContentWhere(parentPath, null), $"expected an object mapping, got {ContentReader.Describe(entry)}");
            return null;
        }
        var name = (Value(map, "name") as YamlScalar)?.Value;
        SceneObject? child = null;
        var isNew = true;
        // An entry with template: always adds a child, even if the parent has one of that name. If
        // the template can't be loaded the whole entry is dropped, and its other keys are not
        // checked.
        if (Value(map, "template") is { } templateNode)
        {
            // Until the template is read, the child goes by its name or its template's file name.
            var shown = name ?? (templateNode as YamlScalar)?.Value?.Split('/')[^1] ?? "Object";
            var at = new ContentWhere(parentPath is null ? shown : $"{parentPath}/{shown}", "template");
            if (LoadTemplate(templateNode, at) is not { } template)
                return null;
            child = CloneDetached(template);
        }
        else if (parent is not null && claimed is not null && !string.IsNullOrEmpty(name))
        {
            foreach (var t in parent.Transform.Children)
            {
                if (t.SceneObject.Name == name && claimed.Add(t.SceneObject))
                {
                    child = t.SceneObject;
                    isNew = false;
                    break;
                }
            }
        }
        child ??= SceneObject.CreateDetached(string.IsNullOrEmpty(name) ? "Object" : name);
        if (isNew && parent is not null)
        {
            parent.Transform.AddChildInternal(child.Transform);
            // A child made here is claimed too, or a later entry of the same name would override
            // it instead of adding its own.
            claimed?.Add(child);
        }
        Apply(child, map, ChildKeys, scope, parentPath);
        return child;
    }

    /// <summary>
    /// Both callers copy the result before changing it, as the database can hand the same template
    /// to other files. Null means the error has been reported already.
    /// </summary>
    private SceneObject? LoadTemplate(YamlValue pathNode, ContentWhere where)
    {
        if (pathNode is not YamlScalar { Value: { Length: > 0 } path })
        {
            reader.Error(pathNode, where, $"expected a template path, got {ContentReader.Describe(pathNode)}");
            return null;
        }
        try
        {
            if (reader.Assets.Load(path, typeof(SceneObject)) is SceneObject template)
                return template;
            reader.Error(pathNode, where, $"template '{path}' not found");
        }
        catch (ContentReferenceException e)
        {
            // A broken template itself fails with its own file's message; only a bad reference is this file's.
            reader.Error(pathNode, where, e.Detail);
        }
        return null;
    }

    private void BindFields()
    {
        foreach (var (component, map, where, scope) in _bindings)
        {
            // References are resolved against the reader's current scope, so it has to be set
            // before the fields are bound.
            reader.Scope = scope;
            reader.BindFields(component, map, where, static k => k is "type" or "enabled");
        }
        reader.Scope = null;
        _bindings.Clear();
    }

    /// <summary>
    /// On failure the value is only the type's default, so callers must look at the result before
    /// using it.
    /// </summary>
    private bool Read<T>(YamlValue node, ContentWhere where, out T value)
    {
        var ok = reader.TryRead(node, typeof(T), null, where, out var read);
        value = ok ? (T)read! : default!;
        return ok;
    }

    private static SceneObject CloneDetached(SceneObject template)
    {
        // Its own data is bound over the copy's, into the records the copy holds.
        var copy = ObjectCloner.CloneOwningAll(template);
        copy.Origin = null;
        return copy;
    }

    /// <summary>
    /// Compares exact types, so a component of a derived class is not matched. n counts from 1;
    /// null means there are fewer than n.
    /// </summary>
    private static Component? NthOfType(SceneObject obj, Type type, int n)
    {
        foreach (var c in obj.Components)
            if (c.GetType() == type && --n == 0)
                return c;
        return null;
    }

    private static YamlValue? Value(YamlMapping map, string key) => map.Get(key);
}
