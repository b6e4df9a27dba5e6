/*
 * Turns an object tree into text by reflection, so that a test can compare two states as strings.
 * Both entry points first run Index, which gives each object, transform and component of the tree
 * a path. Of then walks the tree: Tree prints each object and hands its components to
 * EngineComponent or Object, and these pass every field to Value, which prints it or goes back
 * into Object for nested ones. Listeners uses the same paths to find which event handlers belong
 * to the tree. The paths and seen collections compare by reference and are shared through the
 * whole walk.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Korvane.Engine;

namespace Korvane.Game.Tests.Round;

/// <summary>
/// Every field of every component in an object tree, as text: two trees that print the same are in the
/// same state. References into the tree print as paths, objects elsewhere by type and name, calls
/// waiting by whether they wait, so trees of two different runs compare.
/// </summary>
public static class StateDump
{
    /// <summary>
    /// DeclaredOnly leaves out inherited fields, so callers climb the base types themselves; that
    /// is also how private fields of a base class are reached.
    /// </summary>
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Engine bookkeeping that differs between any two objects (slots, versions, the physics engine's own body),
    // and an entity's own transform, cached at its first use.
    private static readonly HashSet<string> Ignored =
    [
        "Body.Aether", "Body.SpareAether", "Body.System", "Body.WrittenVersion", "Body.PosedFrom",
        "Body.WrittenPosition", "Body.WrittenRotation", "Collider.Id", "Entity._cachedTransform",
    ];

    public static string Of(SceneObject root)
    {
        var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        // The whole tree is indexed before anything prints, so a reference to an object further
        // down already has its path.
        Index(root, root.Name, paths);
        var s = new StringBuilder();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Tree(root, root.Name, paths, seen, s);
        return s.ToString();
    }

    /// <summary>
    /// The tree's own handlers of every event that outlives it (a type's static events, its components'
    /// own events), one line per handler: a tree kept over a reset listens as many times as a new one.
    /// </summary>
    public static string Listeners(SceneObject root)
    {
        var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        Index(root, root.Name, paths);
        var lines = new List<string>();
        void Add(string name, object? value)
        {
            // A delegate gives its invocation list, and a handler list the used part of its array,
            // the first _count items. Null or anything else gives no calls.
            Delegate[] calls = value switch
            {
                Delegate d => d.GetInvocationList(),
                not null when HandlerList(value.GetType()) is { } list =>
                    ((Delegate[])list.GetField("_items", Fields)!.GetValue(value)!)[..(int)list.GetField("_count", Fields)!.GetValue(value)!],
                _ => [],
            };
            foreach (var call in calls)
                if (call.Target is { } target && paths.TryGetValue(target, out var at))
                    lines.Add(name + " -> " + at + "." + call.Method.Name);
        }
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(GameController).Assembly.GetTypes())
        {
            // Static fields of an open generic type cannot be read, and types that declare no
            // static event are passed over.
            if (type.ContainsGenericParameters || type.GetEvents(Statics).Length == 0)
                continue;
            foreach (var field in type.GetFields(Statics))
                if (typeof(Delegate).IsAssignableFrom(field.FieldType) || HandlerList(field.FieldType) is not null)
                    Add(type.Name + "." + field.Name, field.GetValue(null));
        }
        foreach (var (owner, path) in paths)
        {
            // The index also holds scene objects and transforms; only components from outside the
            // engine's assembly are searched for events.
            if (owner is not Component c || c.GetType().Assembly == typeof(Component).Assembly)
                continue;
            // Goes up class by class to Behaviour. An event counts only if a field of the same
            // name holds its handlers, as with a field-like event.
            for (var type = c.GetType(); type is not null && type != typeof(Behaviour); type = type.BaseType)
                foreach (var e in type.GetEvents(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (type.GetField(e.Name, Fields) is { } field)
                        Add(path + "." + e.Name, field.GetValue(c));
        }
        // Sorting makes the text independent of the order in which types, fields and handlers were
        // met.
        lines.Sort(StringComparer.Ordinal);
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Paths are built from names and positions: the first child Arm of Hero is "Hero/0Arm", and
    /// its component at position 1 might be "Hero/0Arm#1Animator". The numbers keep siblings of the
    /// same name apart. The transform is entered first, so TryAdd leaves its "#Transform" path
    /// alone if it turns up among the components, though it still uses up a number.
    /// </summary>
    private static void Index(SceneObject o, string path, Dictionary<object, string> paths)
    {
        paths[o] = path;
        paths[o.Transform] = path + "#Transform";
        var i = 0;
        foreach (var c in o.Components)
            paths.TryAdd(c, path + "#" + (i++) + c.GetType().Name);
        var n = 0;
        foreach (var child in o.Transform.Children)
            Index(child.SceneObject, path + "/" + (n++) + child.SceneObject.Name, paths);
    }

    private static void Tree(SceneObject o, string path, Dictionary<object, string> paths, HashSet<object> seen, StringBuilder s)
    {
        s.Append(path).Append(" active ").Append(o.ActiveSelf).Append(" layer ").Append(o.Layer).Append(" tag ").Append(o.Tag)
            .Append(" local ").Append(Rounded(o.Transform.LocalPosition)).Append(Rounded(o.Transform.LocalRotation)).Append(Rounded(o.Transform.LocalScale)).AppendLine();
        foreach (var c in o.Components)
        {
            // Its local position, rotation and scale are already in the object's own line.
            if (c is Transform)
                continue;
            var name = paths[c];
            s.Append(name).Append(c.IsDestroyed ? " destroyed" : "").AppendLine();
            if (c is Behaviour b)
                s.Append(name).Append(".enabled ").Append(b.Enabled).AppendLine();
            // Sharing an assembly with Component marks an engine type, whose raw fields are not
            // all printed.
            if (c.GetType().Assembly == typeof(Component).Assembly)
                EngineComponent(c, name, paths, seen, s);
            else
                Object(c, name, paths, seen, s, 0);
        }
        foreach (var child in o.Transform.Children)
            Tree(child.SceneObject, paths[child.SceneObject], paths, seen, s);
    }

    // The engine's own fields are mostly caches: its data and what it shows to the game are its state.
    private static void EngineComponent(Component c, string path, Dictionary<object, string> paths, HashSet<object> seen, StringBuilder s)
    {
        foreach (var field in DataFields.Of(c.GetType()))
        {
            // The world's light tints particle colours over several frames, whatever made the system.
            if (c is ParticleSystem && field.Name is "_startColor" or nameof(ParticleSystem.ColorOverLifetime))
                continue;
            Value(field.GetValue(c), path + "." + field.Name, paths, seen, s, 1);
        }
        foreach (var property in c.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            var t = property.PropertyType;
            // A stopped system's cycle starts over as it plays.
            if (c is ParticleSystem { IsPlaying: false } && property.Name == nameof(ParticleSystem.Time))
                continue;
            // A body's place is its transform's until the next step brings it across.
            if (c is Body && property.Name is nameof(Body.Position) or nameof(Body.WorldCenterOfMass) or nameof(Body.Rotation))
                continue;
            // Leaves out indexers, properties without a getter and those declared on Component
            // itself. Of the rest only simple values pass: primitives, enums, strings, numeric
            // vectors and the animator's state. References to other objects are not followed from
            // properties.
            if (property.GetIndexParameters().Length > 0 || property.GetMethod is null || property.DeclaringType == typeof(Component)
                || !(t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsValueType && t.Namespace == "System.Numerics" || t == typeof(AnimatorStateInfo)))
                continue;
            // An animator off play starts over as it is enabled.
            if (t == typeof(AnimatorStateInfo) && (!c.SceneObject.ActiveInHierarchy || c is Behaviour { Enabled: false }))
                continue;
            var value = property.GetValue(c);
            // Reduced to the state's name and its time at three decimals, such as "Run 0.25".
            if (value is AnimatorStateInfo info)
                value = info.Name + " " + MathF.Round(info.NormalizedTime, 3).ToString(CultureInfo.InvariantCulture);
            Value(value, path + "." + property.Name, paths, seen, s, 1);
        }
        // Every parameter is read with GetFloat, whatever its kind, so that all of them print
        // alike.
        if (c is Animator { Controller: { } controller } animator)
            foreach (var parameter in controller.Parameters)
                Value(animator.GetFloat(parameter.Name), path + ".parameter " + parameter.Name, paths, seen, s, 1);
    }

    private static void Object(object value, string path, Dictionary<object, string> paths, HashSet<object> seen, StringBuilder s, int depth)
    {
        // An object's fields print only where it is first met, which also ends reference cycles;
        // the depth limit stops long chains. A struct is boxed anew at each field read, so
        // reference comparison does not take it for one already seen.
        if (!seen.Add(value) || depth > 6)
            return;
        for (var type = value.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            if (type == typeof(Component) || type == typeof(Behaviour))
                continue;
            foreach (var field in type.GetFields(Fields))
            {
                // The declaring type is part of the key, which keeps apart private fields of the
                // same name in a class and its base.
                var key = type.Name + "." + field.Name;
                if (Ignored.Contains(key) || field.Name.EndsWith("Slot", StringComparison.Ordinal) || field.Name.StartsWith("Probe", StringComparison.Ordinal))
                    continue;
                var fieldValue = field.GetValue(value);
                // An event without handlers prints as "calls 0", the same as one whose handlers
                // all belong to the tree, so the two compare equal.
                if (fieldValue is null && (typeof(Delegate).IsAssignableFrom(field.FieldType) || HandlerList(field.FieldType) is not null))
                    s.Append(path).Append('.').Append(key).AppendLine(" calls 0");
                else
                    Value(fieldValue, path + "." + key, paths, seen, s, depth + 1);
            }
        }
    }

    /// <summary>
    /// The order of the cases matters. Strings are caught before the enumerable case would split
    /// them into characters, handler lists are recognised before their inner fields could be
    /// printed, and anything in the tree becomes a path before the component case or a deeper walk
    /// could take it.
    /// </summary>
    private static void Value(object? value, string path, Dictionary<object, string> paths, HashSet<object> seen, StringBuilder s, int depth)
    {
        switch (value)
        {
            case null:
                s.Append(path).AppendLine(" null");
                return;
            case string or bool or Enum or char:
                s.Append(path).Append(' ').Append(value).AppendLine();
                return;
            // Rounding to four decimals hides tiny arithmetic differences: 0.50001 and 0.5 both
            // print as 0.5.
            case float f:
                s.Append(path).Append(' ').Append(MathF.Round(f, 4).ToString(CultureInfo.InvariantCulture)).AppendLine();
                return;
            case IFormattable number when value.GetType().IsPrimitive || value is decimal:
                s.Append(path).Append(' ').Append(number.ToString(null, CultureInfo.InvariantCulture)).AppendLine();
                return;
            case System.Numerics.Vector2 or System.Numerics.Vector3 or System.Numerics.Vector4 or System.Numerics.Quaternion:
                s.Append(path).Append(' ').Append(Rounded(value)).AppendLine();
                return;
            case DelayedCallHandle handle:
                s.Append(path).Append(handle.IsPending ? " waiting" : " idle").AppendLine();
                return;
            case Delegate d:
                // Handlers of the tree's own (cached ones among them) say nothing of its state.
                s.Append(path).Append(" calls ").Append(Outside(d.GetInvocationList(), paths)).AppendLine();
                return;
        }
        // A handler list is an event as a delegate is: its spare room says nothing either.
        if (HandlerList(value.GetType()) is { } list)
        {
            var items = (Delegate[])list.GetField("_items", Fields)!.GetValue(value)!;
            var count = (int)list.GetField("_count", Fields)!.GetValue(value)!;
            s.Append(path).Append(" calls ").Append(Outside(items[..count], paths)).AppendLine();
            return;
        }
        // The object prints in full at its own place in the tree, so here its path is enough.
        if (paths.TryGetValue(value, out var inTree))
        {
            s.Append(path).Append(" -> ").AppendLine(inTree);
            return;
        }
        switch (value)
        {
            case SceneObject o:
                s.Append(path).Append(" object ").Append(o.Name).Append(o.IsDestroyed ? " destroyed" : "").AppendLine();
                return;
            case Component c:
                s.Append(path).Append(" component ").Append(c.GetType().Name).Append(c.IsDestroyed ? " destroyed" : "").AppendLine();
                return;
            case Asset a:
                s.Append(path).Append(" asset ").Append(a.GetType().Name).Append(' ').AppendLine(a.Path);
                return;
            case Runtime or Scene or EngineSystem:
                s.Append(path).AppendLine(" " + value.GetType().Name);
                return;
            // Must come before the enumerable case, which a dictionary also matches: here entries
            // are labelled by key, not by position. Items keep the collection's depth, since only
            // Object adds a level.
            case IDictionary map:
                s.Append(path).Append(" count ").Append(map.Count).AppendLine();
                foreach (DictionaryEntry e in map)
                    Value(e.Value, path + "[" + e.Key + "]", paths, seen, s, depth);
                return;
            case IEnumerable items:
                var i = 0;
                foreach (var item in items)
                    Value(item, path + "[" + (i++) + "]", paths, seen, s, depth);
                // The count comes last because a plain enumerable only shows its length once it
                // has been walked.
                s.Append(path).Append(" count ").Append(i).AppendLine();
                return;
        }
        var type = value.GetType();
        // Only types from assemblies whose names start with Korvane are opened up. Others print as
        // a bare type name, which keeps the internals of library objects out of the text.
        var own = type.Assembly.GetName().Name?.StartsWith("Korvane", StringComparison.Ordinal) == true;
        if (!own)
        {
            s.Append(path).Append(" a ").AppendLine(type.Name);
            return;
        }
        if (type.IsValueType)
            s.Append(path).Append(" struct ").AppendLine(type.Name);
        Object(value, path, paths, seen, s, depth);
    }

    /// <summary>
    /// Returns the closed generic base, not the type passed in, because _items and _count are
    /// declared there and Fields does not find inherited ones. Only a direct subclass of
    /// SubscriberList matches; others give null.
    /// </summary>
    private static Type? HandlerList(Type type) =>
        type.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(SubscriberList<>) ? b : null;

    /// <summary>
    /// Counts handlers whose target is not in the tree. Static handlers have no target and count as
    /// outside.
    /// </summary>
    private static int Outside(Delegate[] calls, Dictionary<object, string> paths)
    {
        var outside = 0;
        foreach (var call in calls)
            if (call.Target is null || !paths.ContainsKey(call.Target))
                outside++;
        return outside;
    }

    private static string Rounded(object vector) => vector switch
    {
        System.Numerics.Vector2 v => $"({R(v.X)}, {R(v.Y)})",
        System.Numerics.Vector3 v => $"({R(v.X)}, {R(v.Y)}, {R(v.Z)})",
        System.Numerics.Vector4 v => $"({R(v.X)}, {R(v.Y)}, {R(v.Z)}, {R(v.W)})",
        System.Numerics.Quaternion q => $"({R(q.X)}, {R(q.Y)}, {R(q.Z)}, {R(q.W)})",
        _ => vector.ToString()!,
    };

    /// <summary>
    /// Three decimals and the invariant culture: 1.23456 prints as 1.235 on every machine, and no
    /// decimal comma can blur the commas between components.
    /// </summary>
    private static string R(float f) => MathF.Round(f, 3).ToString(CultureInfo.InvariantCulture);
}
