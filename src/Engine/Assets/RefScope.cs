namespace Korvane.Engine;

/// <summary>
/// The objects that <c>{ref: path}</c> can name from one file: paths start below the template's root
/// ("." or "" is the root itself), or at a root object's name in a scene.
/// </summary>
internal sealed class RefScope(IReadOnlyList<SceneObject> roots, bool isScene)
{
    public SceneObject Find(string? path)
    {
        path = (path ?? "").Trim();
        if (path is "" or ".")
            return isScene ? throw new FormatException("a scene has no root object: start the path at one of its objects") : roots[0];
        var candidates = new List<SceneObject>(isScene ? roots : Children(roots[0]));
        SceneObject? current = null;
        foreach (var part in path.Split('/'))
        {
            if (current is not null)
                candidates = Children(current);
            current = null;
            foreach (var c in candidates)
            {
                if (c.Name != part)
                    continue;
                if (current is not null)
                    throw new FormatException($"'{path}' names more than one object");
                current = c;
            }
            if (current is null)
                throw new FormatException($"no object '{path}' in this file");
        }
        return current!;
    }

    private static List<SceneObject> Children(SceneObject o)
    {
        var list = new List<SceneObject>(o.Transform.ChildCount);
        foreach (var child in o.Transform.Children)
            list.Add(child.SceneObject);
        return list;
    }
}
