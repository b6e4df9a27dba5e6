using System.Collections;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Copies an object tree: new components of the same types whose data fields are deep-copied, with
/// references into the copied tree remapped to the copies. References outside it (assets, other
/// objects) are shared.
/// </summary>
internal static class ObjectCloner
{
    // A copy's map and component list are made and dropped with every instance placed: one pair is
    // kept per thread and cleared after use (a copy made inside another's hooks gets its own).
    [ThreadStatic] private static Dictionary<object, object>? t_map;
    [ThreadStatic] private static List<(Component From, Component To)>? t_components;

    /// <summary>Lets go of this thread's kept map and lists: a worker that copied a large tree once keeps no room for it.</summary>
    internal static void ReleaseThreadLists() => (t_map, t_components, t_children) = (null, null, null);

    public static SceneObject Clone(SceneObject original)
    {
        var map = t_map ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        t_map = null;
        try
        {
            return Clone(original, map);
        }
        finally
        {
            map.Clear();
            t_map = map;
        }
    }

    /// <summary>
    /// A copy holding records of its own even where copies share them (<see cref="UnchangingAttribute"/>): a
    /// template built over its base's copy has the records it overrides filled in place.
    /// </summary>
    public static SceneObject CloneOwningAll(SceneObject original)
    {
        var outer = t_owningAll;
        t_owningAll = true;
        try
        {
            return Clone(original);
        }
        finally
        {
            t_owningAll = outer;
        }
    }

    [ThreadStatic] private static bool t_owningAll;

    /// <summary>Clones into <paramref name="map"/>, which ends up holding every original with its copy.</summary>
    public static SceneObject Clone(SceneObject original, Dictionary<object, object> map)
    {
        var copy = CopyTree(original, map);
        // Copying records of plain classes adds to the map: walk the components copied so far.
        var components = t_components ?? [];
        t_components = null;
        try
        {
            foreach (var (from, to) in map)
                if (from is Component fromComponent && fromComponent is not Transform)
                    components.Add((fromComponent, (Component)to));
            foreach (var (from, to) in components)
                CopyData(from, to, map);
        }
        finally
        {
            components.Clear();
            t_components = components;
        }
        copy.Origin = original.Origin ?? original;
        return copy;
    }

    /// <summary>The two objects have the same components, by type and order (any after the template's aside).</summary>
    public static bool SameParts(SceneObject instance, SceneObject template, bool extrasAfter)
    {
        var a = instance.Components;
        var b = template.Components;
        var i = 0;
        foreach (var c in b)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            while (i < a.Count && (a[i] is Transform || a[i].IsDestroyed))
                i++;
            if (i == a.Count || a[i].GetType() != c.GetType())
                return false;
            i++;
        }
        while (i < a.Count && (a[i] is Transform || a[i].IsDestroyed))
            i++;
        return extrasAfter || i == a.Count;
    }

    /// <summary>
    /// Makes <paramref name="instance"/>, a copy of <paramref name="from"/> (out of play), a copy of
    /// <paramref name="template"/>: a part whose components match keeps its objects and takes the
    /// template's data, as a new copy's would; the others go into <paramref name="dropped"/>, off the
    /// tree, and the template's are copied in their place. Children past <paramref name="from"/>'s own
    /// stay after the template's. Only the data is the template's: the components' other state is the caller's to reset.
    /// With <paramref name="spares"/>, a dropped part kept whole goes there, off every scene, with the template part
    /// it was made of, and a part to be copied anew is one of them when one fits.
    /// </summary>
    public static void Refit(SceneObject instance, SceneObject from, SceneObject template, List<SceneObject> dropped, List<Component> droppedComponents,
        Func<SceneObject, SceneObject?>? takeCopy = null, List<(SceneObject Part, SceneObject Fitted)>? spares = null)
    {
        var map = t_map ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        t_map = null;
        var components = t_components ?? [];
        t_components = null;
        try
        {
            map[template] = instance;
            map[template.Transform] = instance.Transform;
            RefitRoot(instance, from, template, map, droppedComponents);
            RefitChildren(instance, from, template, map, dropped, takeCopy, spares);
            foreach (var (original, copy) in map)
                if (original is Component fromComponent && fromComponent is not Transform)
                    components.Add((fromComponent, (Component)copy));
            foreach (var (original, copy) in components)
                CopyData(original, copy, map);
            instance.Name = template.Name;
            instance.Tag = template.Tag;
            instance.Layer = template.Layer;
            instance.Origin = template.Origin ?? template;
        }
        finally
        {
            map.Clear();
            t_map = map;
            components.Clear();
            t_components = components;
        }
    }

    /// <summary>
    /// Whether a copy of <paramref name="from"/> can be refitted to <paramref name="template"/> at its root: the
    /// same components, or the same up to a tail of the game's behaviours either may have, which a refit drops
    /// or adds in their place.
    /// </summary>
    public static bool RootRefittable(SceneObject from, SceneObject template)
    {
        var a = from.Components;
        var b = template.Components;
        var i = NextPart(a, 0);
        var j = NextPart(b, 0);
        while (i < a.Count && j < b.Count && a[i].GetType() == b[j].GetType())
        {
            i = NextPart(a, i + 1);
            j = NextPart(b, j + 1);
        }
        for (; i < a.Count; i = NextPart(a, i + 1))
            if (!IsGameBehaviour(a[i]))
                return false;
        for (; j < b.Count; j = NextPart(b, j + 1))
            if (!IsGameBehaviour(b[j]))
                return false;
        return true;
    }

    private static int NextPart(ListView<Component> components, int i)
    {
        while (i < components.Count && (components[i] is Transform || components[i].IsDestroyed))
            i++;
        return i;
    }

    private static bool IsGameBehaviour(Component c) => c is Behaviour && c.GetType().Assembly != typeof(Component).Assembly;

    // The root's parts both templates have keep their components; the tail only the old one has goes into
    // droppedComponents, and the new one's tail is made where a copy has it: after the shared parts, before
    // any component play added.
    private static void RefitRoot(SceneObject instance, SceneObject from, SceneObject template, Dictionary<object, object> map, List<Component> droppedComponents)
    {
        var own = instance.Components;
        var before = from.Components;
        var parts = template.Components;
        var i = NextPart(own, 0);
        var f = NextPart(before, 0);
        var j = NextPart(parts, 0);
        while (f < before.Count && j < parts.Count && before[f].GetType() == parts[j].GetType())
        {
            var kept = own[i];
            map[parts[j]] = kept;
            if (parts[j] is Behaviour b)
                ((Behaviour)kept).Enabled = b.Enabled;
            i = NextPart(own, i + 1);
            f = NextPart(before, f + 1);
            j = NextPart(parts, j + 1);
        }
        for (; f < before.Count; f = NextPart(before, f + 1))
        {
            droppedComponents.Add(own[i]);
            i = NextPart(own, i + 1);
        }
        for (; j < parts.Count; j = NextPart(parts, j + 1))
        {
            var c = parts[j];
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            instance.InsertComponentInternal(i++, cc);
            if (c is Behaviour b && !b.Enabled)
                ((Behaviour)cc).Enabled = false;
            map[c] = cc;
        }
    }

    private static void PairParts(SceneObject instance, SceneObject template, Dictionary<object, object> map)
    {
        var own = instance.Components;
        var i = 0;
        foreach (var c in template.Components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            while (own[i] is Transform || own[i].IsDestroyed)
                i++;
            var kept = own[i++];
            map[c] = kept;
            if (c is Behaviour b)
                ((Behaviour)kept).Enabled = b.Enabled;
        }
    }

    // A copy of original made ahead stands in for CopyTree's: its objects and components go into the
    // map as CopyTree's would, in the same order, and the refit's data pass copies over them.
    private static SceneObject Pair(SceneObject original, SceneObject copy, Dictionary<object, object> map)
    {
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        var own = copy.Components;
        var i = 0;
        foreach (var c in original.Components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            while (own[i] is Transform)
                i++;
            map[c] = own[i++];
        }
        var k = 0;
        foreach (var child in original.Transform.Children)
            if (!child.SceneObject.IsDestroyed)
                Pair(child.SceneObject, copy.Transform.GetChild(k++).SceneObject, map);
        return copy;
    }

    // A part below the root is kept only if all its state is the engine's or its data: the engine's
    // components go back to a new one's state with their data, a game's only if it says so.
    internal static bool Keepable(SceneObject part)
    {
        foreach (var c in part.Components)
            if (c.GetType().Assembly != typeof(Component).Assembly && !c.GetType().IsDefined(typeof(DataOnlyAttribute), inherit: false))
                return false;
        return true;
    }

    // A list a depth of the refit's walk (each kept part's children are walked inside its parent's), kept for the next refit.
    [ThreadStatic] private static List<List<Transform>>? t_children;
    [ThreadStatic] private static int t_childDepth;

    private static void RefitChildren(SceneObject instance, SceneObject from, SceneObject template, Dictionary<object, object> map, List<SceneObject> dropped,
        Func<SceneObject, SceneObject?>? takeCopy, List<(SceneObject Part, SceneObject Fitted)>? spares)
    {
        var own = from.Transform.ChildCount;
        var count = template.Transform.ChildCount;
        var lists = t_children ??= [];
        if (lists.Count == t_childDepth)
            lists.Add([]);
        var children = lists[t_childDepth++];
        try
        {
            for (var i = 0; i < own; i++)
                children.Add(instance.Transform.GetChild(i));
            for (var i = 0; i < Math.Max(own, count); i++)
            {
                var kept = i < own ? children[i].SceneObject : null;
                var fitted = i < own ? from.Transform.GetChild(i).SceneObject : null;
                var original = i < count ? template.Transform.GetChild(i).SceneObject : null;
                if (kept is not null && original is not null && SameParts(kept, original, extrasAfter: false)
                    && SameParts(fitted!, original, extrasAfter: false) && Keepable(original))
                {
                    Keep(kept, fitted!, original, map, dropped, takeCopy, spares);
                    continue;
                }
                if (kept is not null)
                {
                    // Off before it leaves the tree: out on its own it would come back in play.
                    kept.SetActive(false);
                    kept.Transform.SetParent(null, worldPositionStays: false);
                    if (spares is not null && SpareWhole(kept, fitted!))
                    {
                        kept.DetachFromParentOrScene();
                        kept.SetSceneRecursive(null);
                        spares.Add((kept, fitted!));
                    }
                    else
                    {
                        dropped.Add(kept);
                    }
                }
                if (original is null || original.IsDestroyed)
                    continue;
                if (spares is not null && Keepable(original) && TakeSpare(spares, original) is { } taken)
                {
                    // Kept as a part of its own would be: the template's data goes over it as below.
                    var spare = taken.Part;
                    instance.Transform.AddChildInternal(spare.Transform);
                    spare.SetSceneRecursive(instance.Scene);
                    spare.Transform.SiblingIndex = i;
                    Keep(spare, taken.Fitted, original, map, dropped, takeCopy, spares);
                    continue;
                }
                var copy = takeCopy?.Invoke(original) is { } made ? Pair(original, made, map) : CopyTree(original, map);
                instance.Transform.AddChildInternal(copy.Transform);
                copy.SetSceneRecursive(instance.Scene);
                copy.Transform.SiblingIndex = i;
            }
        }
        finally
        {
            children.Clear();
            t_childDepth--;
        }
    }

    // A part kept in place of the original's copy; fitted is the template part it is a copy of now.
    private static void Keep(SceneObject kept, SceneObject fitted, SceneObject original, Dictionary<object, object> map, List<SceneObject> dropped,
        Func<SceneObject, SceneObject?>? takeCopy, List<(SceneObject Part, SceneObject Fitted)>? spares)
    {
        map[original] = kept;
        map[original.Transform] = kept.Transform;
        kept.Name = original.Name;
        kept.Tag = original.Tag;
        kept.Layer = original.Layer;
        kept.Transform.CopyLocalFrom(original.Transform);
        kept.SetActive(original.ActiveSelf);
        PairParts(kept, original, map);
        RefitChildren(kept, fitted, original, map, dropped, takeCopy, spares);
    }

    // A dropped part may wait for a later refit when it and all below it are kept whole by one, as its template's copy.
    private static bool SpareWhole(SceneObject part, SceneObject fitted)
    {
        if (!Keepable(fitted) || !SameParts(part, fitted, extrasAfter: false) || part.Transform.ChildCount != fitted.Transform.ChildCount)
            return false;
        for (var i = 0; i < fitted.Transform.ChildCount; i++)
            if (!SpareWhole(part.Transform.GetChild(i).SceneObject, fitted.Transform.GetChild(i).SceneObject))
                return false;
        return true;
    }

    private static (SceneObject Part, SceneObject Fitted)? TakeSpare(List<(SceneObject Part, SceneObject Fitted)> spares, SceneObject original)
    {
        for (var i = 0; i < spares.Count; i++)
        {
            var spare = spares[i];
            if (!SameParts(spare.Part, original, extrasAfter: false) || !SameParts(spare.Fitted, original, extrasAfter: false))
                continue;
            spares.RemoveAt(i);
            return spare;
        }
        return null;
    }

    private static SceneObject CopyTree(SceneObject original, Dictionary<object, object> map)
    {
        var room = original.Components.Count;
        foreach (var c in original.Components)
            room += c.AddedWhenCreated;
        var copy = SceneObject.CreateDetached(original.Name, room);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        if (!original.ActiveSelf)
            copy.SetActive(false);
        copy.Transform.CopyLocalFrom(original.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var c in original.Components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AddComponent(cc);
            if (c is Behaviour b && !b.Enabled)
                ((Behaviour)cc).Enabled = false;
            map[c] = cc;
        }
        foreach (var child in original.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed)
                continue;
            var childCopy = CopyTree(child.SceneObject, map);
            copy.Transform.AddChildInternal(childCopy.Transform);
        }
        return copy;
    }

    private static void CopyData(object from, object to, Dictionary<object, object> map)
    {
        CopyFields(PlanOf(from.GetType()), from, to, map);
        if (from is ICloneHook hook)
        {
            var outer = t_hookMap;
            t_hookMap = map;
            try
            {
                hook.AfterCopy(to, HookCopy);
            }
            finally
            {
                t_hookMap = outer;
            }
        }
    }

    [ThreadStatic] private static Dictionary<object, object>? t_hookMap;
    private static readonly Func<object?, object?> HookCopy = static value => CopyValue(value, t_hookMap!);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CopyPlan> Plans = TypeTables.Make<Type, CopyPlan>();

    private static CopyPlan PlanOf(Type type) => Plans.GetOrAdd(type, static t => new CopyPlan(t));

    private static void CopyFields(CopyPlan plan, object from, object to, Dictionary<object, object> map)
    {
        if (plan.Plain() is { } plain)
        {
            plain(from, to);
            foreach (var field in plan.Others)
                CopyField(field, from, to, map);
        }
        else
        {
            foreach (var field in plan.All)
                CopyField(field, from, to, map);
        }
    }

    private static void CopyField(FieldInfo field, object from, object to, Dictionary<object, object> map)
    {
        var value = field.GetValue(from);
        // A record its owner always makes for itself is filled where the copy's owner made its own.
        if (value is not null && FilledInPlace(value.GetType()) && field.GetValue(to) is { } own
            && own.GetType() == value.GetType() && !ReferenceEquals(own, value) && !map.ContainsKey(value))
        {
            map[value] = own;
            if (own is IFillsInPlace filler)
                filler.FillFrom(value);
            else
                CopyFields(PlanOf(own.GetType()), value, own, map);
            return;
        }
        // An array its owner alone holds, of the same length (a refitted object's): written over.
        if (value is Array array && FilledInPlace(field) && field.GetValue(to) is Array ownArray && ownArray.Length == array.Length
            && ownArray.GetType() == array.GetType() && !ReferenceEquals(ownArray, array))
        {
            for (var i = 0; i < array.Length; i++)
                ownArray.SetValue(CopyValue(array.GetValue(i), map), i);
            return;
        }
        field.SetValue(to, CopyValue(value, map));
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<FieldInfo, bool> InPlaceFields = TypeTables.Make<FieldInfo, bool>();

    private static bool FilledInPlace(FieldInfo field) =>
        InPlaceFields.GetOrAdd(field, static f => f.FieldType.IsArray && !f.FieldType.GetElementType()!.IsValueType && f.IsDefined(typeof(FilledInPlaceAttribute), false));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> InPlace = TypeTables.Make<Type, bool>();

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Unchanged = TypeTables.Make<Type, bool>();

    private static bool Unchanging(Type type) =>
        Unchanged.GetOrAdd(type, static t => t.IsDefined(typeof(UnchangingAttribute), false));

    private static bool FilledInPlace(Type type) =>
        InPlace.GetOrAdd(type, static t => !t.IsValueType && t.IsDefined(typeof(FilledInPlaceAttribute), false));

    /// <summary>How many copies of a type go through reflection before its copier is generated.</summary>
    internal const int CopiesBeforeCompiling = 8;

    /// <summary>
    /// How a component's or a record's data fields are copied. Through reflection every number, flag and vector
    /// field is boxed on the way, most of a copy's garbage; a type copied again and again (pooled and
    /// block objects, not the start-up's one-offs, whose method would cost more than it saves) gets a
    /// generated method that moves its plain fields (those copied as they are) straight across.
    /// </summary>
    private sealed class CopyPlan
    {
        private readonly Type _type;
        private int _copies;
        private Action<object, object>? _plain;

        public CopyPlan(Type type)
        {
            _type = type;
            All = DataFields.Of(type);
            // A plain class with no data fields (a record of settings) copies its public fields.
            if (All.Length == 0 && !type.IsValueType && !typeof(Component).IsAssignableFrom(type))
                All = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
            var others = new List<FieldInfo>();
            foreach (var field in All)
                if (!IsPlain(field))
                    others.Add(field);
            Others = [.. others];
        }

        public FieldInfo[] All { get; }

        public FieldInfo[] Others { get; }

        public Action<object, object>? Plain()
        {
            if (_plain is not null || Others.Length == All.Length)
                return _plain;
            if (++_copies < CopiesBeforeCompiling)
                return null;
            return _plain = Compile();
        }

        private static bool IsPlain(FieldInfo field)
        {
            if (field.IsInitOnly || field.IsLiteral)
                return false;
            var t = Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType;
            return t.IsPrimitive || t.IsEnum || (t.IsValueType && DataFields.Of(t).Length == 0);
        }

        private Action<object, object> Compile()
        {
            var method = new System.Reflection.Emit.DynamicMethod("Copy" + _type.Name, null, [typeof(object), typeof(object)], typeof(ObjectCloner).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            foreach (var field in All)
            {
                if (!IsPlain(field))
                    continue;
                // A record of a value type comes boxed: its fields are written in the box.
                var open = _type.IsValueType ? System.Reflection.Emit.OpCodes.Unbox : System.Reflection.Emit.OpCodes.Castclass;
                il.Emit(System.Reflection.Emit.OpCodes.Ldarg_1);
                il.Emit(open, _type);
                il.Emit(System.Reflection.Emit.OpCodes.Ldarg_0);
                il.Emit(open, _type);
                il.Emit(System.Reflection.Emit.OpCodes.Ldfld, field);
                il.Emit(System.Reflection.Emit.OpCodes.Stfld, field);
            }
            il.Emit(System.Reflection.Emit.OpCodes.Ret);
            return method.CreateDelegate<Action<object, object>>();
        }
    }

    public static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Delegate:
                return value;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Asset:
                return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
            return value;
        if (type.IsValueType)
            return DataFields.Of(type).Length == 0 ? value : CopyRecord(value, type, map);
        if (value is Array array)
        {
            // Numbers, plain structs, texts and assets are copied or shared as they are: one block copy.
            if (SharedAsIs(type.GetElementType()!))
                return array.Clone();
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType)
        {
            if (PlainListCopier(type) is { } copier)
                return copier(value);
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list)
                copy.Add(CopyValue(item, map));
            return copy;
        }
        if (value is IDictionary dict && type.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            foreach (DictionaryEntry e in dict)
                copy[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
            return copy;
        }
        if (map.TryGetValue(value, out var already))
            return already;
        if (!t_owningAll && Unchanging(type))
            return value;
        return CopyRecord(value, type, map);
    }

    private static object CopyRecord(object value, Type type, Dictionary<object, object> map)
    {
        var copy = type.IsValueType ? Activator.CreateInstance(type)! : RuntimeHelpersNew(type);
        if (!type.IsValueType)
            map[value] = copy;
        CopyFields(PlanOf(type), value, copy, map);
        return copy;
    }

    private static bool SharedAsIs(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || typeof(Asset).IsAssignableFrom(t)
            || (t.IsValueType && DataFields.Of(t).Length == 0);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<object, object>?> ListCopiers = TypeTables.Make<Type, Func<object, object>?>();

    private static Func<object, object>? PlainListCopier(Type type) => ListCopiers.GetOrAdd(type, static t =>
    {
        if (t.GetGenericTypeDefinition() != typeof(List<>) || !SharedAsIs(t.GetGenericArguments()[0]))
            return null;
        return typeof(ObjectCloner).GetMethod(nameof(CopyPlainList), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Func<object, object>>();
    });

    private static object CopyPlainList<T>(object list) => new List<T>((List<T>)list);

    private static object RuntimeHelpersNew(Type type) =>
        Activator.CreateInstance(type, nonPublic: true) ?? throw new InvalidOperationException($"{type.Name} can't be copied");
}

/// <summary>
/// Marks a data record that its owner always makes for itself (in a field initialiser or its
/// constructor, never an instance shared with others): a copy of the owner fills the one its own
/// constructor made rather than making another. On a field of an array of references that no one but
/// its owner holds: a copy (a refit) with an array of the template's length writes the template's into it.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field)]
public sealed class FilledInPlaceAttribute : Attribute;

/// <summary>
/// Marks a record never changed once made (an amount, a price): copies share it with their template
/// rather than making their own. It holds no reference into a copied tree.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class UnchangingAttribute : Attribute;

/// <summary>
/// A record filled in place that takes a template's data itself, into the instances it holds (a
/// refitted object's keep theirs), instead of field by field with new ones. It holds no reference into
/// the copied tree.
/// </summary>
internal interface IFillsInPlace
{
    void FillFrom(object template);
}

/// <summary>Lets a component copy state that its data fields alone don't carry.</summary>
public interface ICloneHook
{
    void AfterCopy(object copy, Func<object?, object?> copyValue);
}

/// <summary>
/// Marks a component whose whole state is its data fields: an object refitted to another template
/// (see <see cref="Runtime.Refit"/>) keeps it and gives it the template's data.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DataOnlyAttribute : Attribute;
