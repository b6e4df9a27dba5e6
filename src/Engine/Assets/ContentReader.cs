/*
 * Turns the YAML tree of a content file into typed objects by reflection, driven by the type of
 * the field being filled. Control starts at ReadRoot, then BindFields looks up the field for a key
 * and hands its value to TryRead, whose worker Read picks a reader by type; lists, dictionaries
 * and records come back through TryRead for their parts. Readers signal bad data by throwing
 * FormatException, and TryRead turns that into an entry in the reader's error list, so reading
 * goes on with the next value. Because of this, ThrowIfErrors has to be called after binding, or
 * faults pass silently. Scope must be set before values with references are read.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Reads one content file: parses it and binds values into data fields, collecting every problem
/// with its line so the file fails once with all of them.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>
    /// Shared by all readers in the process and keyed by type and fallback flag, since the flag can
    /// change which fields a type offers. The inner dictionaries are handed out without copying, so
    /// they must not be altered once built.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, bool), Dictionary<string, FieldInfo>> FieldMaps = new();
    /// <summary>
    /// The line is kept beside the finished text so that ThrowIfErrors can sort by it; the text
    /// already carries file, line and place.
    /// </summary>
    private readonly List<(int Line, string Text)> _errors = [];

    public ContentReader(AssetDatabase assets, string fullPath)
    {
        Assets = assets;
        FullPath = fullPath;
        File = Path.GetRelativePath(assets.Root, fullPath).Replace('\\', '/');
    }

    public AssetDatabase Assets { get; }
    public string FullPath { get; }

    /// <summary>The file as messages name it: relative to the assets folder.</summary>
    public string File { get; }

    /// <summary>What <c>{ref: ...}</c> resolves against; null where references are not allowed.</summary>
    public RefScope? Scope { get; set; }

    public bool HasErrors => _errors.Count > 0;

    /// <summary>Thrown by <see cref="ContentNode.As{T}"/> when the problem is already recorded.</summary>
    internal sealed class AlreadyReported : Exception;

    /// <summary>The root mapping of the file (empty for an empty file), or null when it can't be parsed.</summary>
    public YamlMapping? ReadRoot()
    {
        YamlValue? root;
        try
        {
            // Syntax errors are the one failure turned into an entry here. Anything else thrown
            // while loading, such as a file error, goes on to the caller.
            root = ContentYaml.Load(FullPath);
        }
        catch (YamlSyntaxException e)
        {
            _errors.Add((e.Line, $"{File}:{e.Line}: bad YAML: {e.Message}"));
            return null;
        }
        switch (root)
        {
            case null:
                return YamlMapping.Empty(1);
            case YamlMapping map:
                return map;
            // A file holding just ~ or null counts as empty, like one with no value at all, but
            // the mapping keeps the scalar's line for later messages.
            case YamlScalar scalar when IsNull(scalar):
                return YamlMapping.Empty(scalar.Line);
            case var other:
                Error(other, default, $"expected a mapping at the top of the file, got {Describe(other)}");
                return null;
        }
    }

    public void Error(YamlValue? node, ContentWhere where, string message)
    {
        var line = node?.Line ?? 1;
        var at = where.ToString();
        _errors.Add((line, at.Length == 0 ? $"{File}:{line}: {message}" : $"{File}:{line}: {at}: {message}"));
    }

    public void ThrowIfErrors()
    {
        if (_errors.Count == 0)
            return;
        // Errors are found in binding order, which can differ from file order: a custom reader may
        // visit keys as it likes. Sorting by line, then by order of recording, gives a steady
        // top-to-bottom report.
        var lines = _errors.Select(static (e, i) => (e.Line, i, e.Text)).OrderBy(static e => e.Line).ThenBy(static e => e.i).Select(static e => e.Text);
        throw new ContentException(string.Join('\n', lines));
    }

    // ---- fields ----

    /// <summary>Binds every key of the mapping to a data field of the target (keys <paramref name="reserved"/> skips are left alone).</summary>
    public void BindFields(object target, YamlMapping map, ContentWhere where, Func<string, bool>? reserved = null, bool publicFallback = false)
    {
        var fields = FieldMap(target.GetType(), publicFallback);
        // Each field steps on from here: its text made once, not once a field.
        if (map.Children.Length > 1)
            where = where.Settled();
        foreach (var (keyNode, valueNode) in map.Children)
        {
            var key = keyNode.Value;
            // Tested before the lookup, so that a reserved key such as the type: of a record isn't
            // reported as an unknown field.
            if (reserved?.Invoke(key) == true)
                continue;
            if (!fields.TryGetValue(key, out var field))
            {
                Error(keyNode, where.Child(key), $"{target.GetType().Name} has no data field of that name");
                continue;
            }
            // The present value goes in so that a nested record can be merged into it. Storing the
            // result matters even then: for a struct, GetValue gives a boxed copy, and changes to
            // it would be lost without SetValue. When the read fails the field keeps what it had.
            if (TryRead(valueNode, field.FieldType, field.GetValue(target), where.Child(key), out var value))
                field.SetValue(target, value);
        }
    }

    /// <summary>Data fields by the names content may use: the field's own name, or with its first letter lower-case.</summary>
    private static Dictionary<string, FieldInfo> FieldMap(Type type, bool publicFallback) => FieldMaps.GetOrAdd((type, publicFallback), static key =>
    {
        var (t, fallback) = key;
        var fields = DataFields.Of(t);
        // Public fields stand in just when the type has no data fields, so marking a single field
        // as data hides the unmarked public ones from content.
        if (fallback && fields.Length == 0)
            fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public);
        // Each name once: reading a field's attribute makes the attribute anew, and a scene's build reads thousands.
        var names = new string[fields.Length];
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // Exact names go in first and the lower-case forms in a second pass with TryAdd, so a
        // short form can't displace a real name. With fields Speed and speed, the key speed still
        // means the second; in a single pass the result would hang on field order.
        for (var i = 0; i < fields.Length; i++)
            map[names[i] = ContentName(fields[i])] = fields[i];
        for (var i = 0; i < fields.Length; i++)
        {
            var name = names[i];
            if (name.Length > 0 && char.IsUpper(name[0]))
                map.TryAdd(char.ToLowerInvariant(name[0]) + name[1..], fields[i]);
        }
        return map;
    });

    private static string ContentName(FieldInfo f) => f.GetCustomAttribute<DataAttribute>(false)?.Name ?? f.Name;

    // ---- values ----

    /// <summary>Reads a value of the type; on failure the problem is recorded and false returned.</summary>
    /// <param name="current">The field's present value, which nested records are merged into.</param>
    public bool TryRead(YamlValue node, Type type, object? current, ContentWhere where, out object? value)
    {
        // Two kinds of failure end here. AlreadyReported comes from ContentNode.As, where the
        // inner value has its own entry, so a second one is not added. Format and overflow errors
        // are recorded at this node. Other exceptions pass through and end the read of the whole
        // file.
        try
        {
            value = Read(node, type, current, where);
            return true;
        }
        catch (AlreadyReported)
        {
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Error(node, where, e.Message);
        }
        value = null;
        return false;
    }

    /// <summary>
    /// The order of the tests is part of the rules. Nulls are settled first, then registered
    /// converters, then types that read themselves, then the built-in forms, with records as the
    /// last resort. A converter therefore overrides the built-in form of its type, even for a
    /// number or a list.
    /// </summary>
    private object? Read(YamlValue node, Type type, object? current, ContentWhere where)
    {
        // Unwrapping first lets a converter or reader for T serve T? as well.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            if (IsNull(node))
                return null;
            type = underlying;
        }
        else if (IsNull(node) && !type.IsValueType)
        {
            // An empty value means empty text for a string and null for other reference types, so
            // their converters don't see it. A plain value type has no null and goes on to its
            // reader, where an int given ~ fails with "expected a whole number, got '~'".
            return type == typeof(string) ? "" : null;
        }

        if (ContentBinder.ConverterFor(type) is { } convert)
            return convert(new ContentNode(node, this, where));
        if (typeof(IContentReadable).IsAssignableFrom(type) && !type.IsAbstract && !type.IsInterface)
        {
            // Starts from a new object, so the field's present value isn't merged here. The
            // interface variable holds the box of a struct, which means Read fills the same copy
            // that is returned.
            var readable = (IContentReadable)Create(type);
            readable.Read(new ContentNode(node, this, where));
            return readable;
        }

        if (type == typeof(string))
            return Scalar(node, "a text");
        if (type == typeof(bool))
            return bool.TryParse(Scalar(node, "true or false"), out var b) ? b : throw Expected("true or false", node);
        if (type.IsEnum)
            return ReadEnum(node, type);
        // IsPrimitive covers char too, which is read as a whole number: 65 gives 'A'.
        if (type.IsPrimitive || type == typeof(decimal))
            return ReadNumber(node, type);
        if (type == typeof(Vector2))
            return ReadVector2(node);
        if (type == typeof(Vector3))
        {
            Span<float> v = stackalloc float[3];
            var count = Numbers(node, 2, 3, "[x, y] or [x, y, z]", v);
            return new Vector3(v[0], v[1], count > 2 ? v[2] : 0f);
        }
        if (type == typeof(Vector4))
        {
            Span<float> v = stackalloc float[4];
            Numbers(node, 4, 4, "[x, y, z, w]", v);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Quaternion))
            return ReadRotation(node);
        if (type == typeof(Color))
            return ReadColor(node);
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
            return ReadObjectReference(node, type);
        if (typeof(Asset).IsAssignableFrom(type))
            return ReadAsset(type, AssetPath(node, allowRef: false).Path);
        // Has to come before the IList<> test, because T[] implements IList<T> and would be taken
        // for a growable list.
        if (type.IsArray)
            return ReadArray(node, type.GetElementType()!, where);
        if (GenericArguments(type, typeof(IDictionary<,>)) is { } kv)
            return ReadDictionary(node, type, kv[0], kv[1], where);
        if (GenericArguments(type, typeof(IList<>)) is { } item && type != typeof(string))
            return ReadList(node, type, item[0], where);
        if (type == typeof(object) || typeof(Delegate).IsAssignableFrom(type) || type.IsPointer)
            throw new FormatException($"values of type {type.Name} can't be read from content");
        // Whatever class, struct or interface is left is taken as a mapping of its fields.
        return ReadRecord(node, type, current, where);
    }

    private static string Scalar(YamlValue node, string expected) =>
        node is YamlScalar scalar ? scalar.Value : throw Expected(expected, node);

    private static object ReadNumber(YamlValue node, Type type)
    {
        var text = Scalar(node, "a number");
        var integral = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        try
        {
            if (!integral)
            {
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
                    throw Expected("a number", node);
                if (!double.IsFinite(d))
                    throw new FormatException($"expected a finite number, got '{text}'");
                // Converting a double that is too large to float gives infinity instead of an
                // exception, so the range is tested by hand: 1e39 is a finite double but lies past
                // the float limit of about 3.4e38.
                if (type == typeof(float) && Math.Abs(d) > float.MaxValue)
                    throw new FormatException($"{text} is out of range for Single");
                return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
            }
            // Parsed as ulong because the upper half of that range doesn't fit in a long. It also
            // refuses -1 at the parse, with a message that asks for 0 or more.
            if (type == typeof(ulong) || type == typeof(uint) || type == typeof(ushort) || type == typeof(byte))
            {
                if (!ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var u))
                    throw Expected("a whole number of 0 or more", node);
                return Convert.ChangeType(u, type, CultureInfo.InvariantCulture);
            }
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
                throw Expected("a whole number", node);
            return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            // Reached when the text parses but the narrower type can't hold it: 300 for a byte
            // parses as ulong, ChangeType overflows, and the message reads "300 is out of range
            // for Byte".
            throw new FormatException($"{text} is out of range for {type.Name}");
        }
        catch (InvalidCastException)
        {
            // Native-sized integers count as primitive but ChangeType can't produce them, so they
            // end here.
            throw new FormatException($"values of type {type.Name} can't be read from content");
        }
    }

    private static object ReadEnum(YamlValue node, Type type)
    {
        var text = Scalar(node, "a name of " + type.Name).Trim();
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        // A number is tried before a name. For an ordinary enum it must match a defined member; a
        // flags enum takes any combination, as a number or as names parted by commas. Names must
        // match in case.
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            var value = Enum.ToObject(type, number);
            if (flags || Enum.IsDefined(type, value))
                return value;
        }
        else if (Enum.TryParse(type, text, ignoreCase: false, out var named) && (flags || Enum.IsDefined(type, named!)))
        {
            return named!;
        }
        throw new FormatException($"expected one of {string.Join(", ", Enum.GetNames(type))}, got '{text}'");
    }

    private static Vector2 ReadVector2(YamlValue node)
    {
        Span<float> v = stackalloc float[2];
        Numbers(node, 2, 2, "[x, y]", v);
        return new Vector2(v[0], v[1]);
    }

    /// <summary>The list's numbers into <paramref name="result"/> (room for <paramref name="max"/>); their count.</summary>
    private static int Numbers(YamlValue node, int min, int max, string expected, Span<float> result)
    {
        // Checks the length before writing, since the span has room for just max numbers. Slots
        // past the returned count are not written, so a caller with an optional last number must
        // go by the count.
        if (node is not YamlList seq || seq.Children.Length < min || seq.Children.Length > max)
            throw Expected(expected, node);
        var count = seq.Children.Length;
        for (var i = 0; i < count; i++)
        {
            if (seq.Children[i] is not YamlScalar { Value: var text }
                || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]))
                throw Expected(expected, node);
            // Words like NaN, and numbers too large for a float, get through TryParse, so they are
            // stopped here.
            if (!float.IsFinite(result[i]))
                throw new FormatException($"expected {expected} of finite numbers, got '{text}'");
        }
        return count;
    }

    /// <summary>Degrees about z, or [x, y, z] degrees applied z, x, y.</summary>
    public static Quaternion ReadRotation(YamlValue node)
    {
        // Text that isn't a number falls through to the list test below, which reports both
        // accepted forms.
        if (node is YamlScalar { Value: var text } && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var degrees))
            return float.IsFinite(degrees) ? Transform.FromAngle(degrees) : throw new FormatException($"expected a finite number of degrees, got '{text}'");
        if (node is not YamlList)
            throw Expected("degrees about z or [x, y, z] degrees", node);
        Span<float> v = stackalloc float[3];
        Numbers(node, 3, 3, "degrees about z or [x, y, z] degrees", v);
        const float toRadians = MathF.PI / 180f;
        // The call takes yaw, pitch and roll, that is the turns about y, x and z, hence the order
        // v[1], v[0], v[2]. For [0, 0, 90] just the roll is set, to about 1.571 radians.
        return Quaternion.CreateFromYawPitchRoll(v[1] * toRadians, v[0] * toRadians, v[2] * toRadians);
    }

    private static Color ReadColor(YamlValue node)
    {
        const string expected = "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)])";
        // The leading # is demanded on top of a successful parse. In the list form below, a
        // missing alpha means 1, so [1, 0, 0] is opaque red.
        if (node is YamlScalar { Value: var text })
            return Color.TryParseHex(text, out var color) && text.StartsWith('#') ? color : throw Expected(expected, node);
        Span<float> v = stackalloc float[4];
        var count = Numbers(node, 3, 4, expected, v);
        return new Color(v[0], v[1], v[2], count > 3 ? v[3] : 1f);
    }

    /// <summary>The path of a <c>{ref: ...}</c> or <c>{asset: ...}</c> mapping; IsRef tells which.</summary>
    private static (string Path, bool IsRef) AssetPath(YamlValue node, bool allowRef)
    {
        var expected = allowRef ? "{ref: path} or {asset: path}" : "{asset: path}";
        // Exactly one key is allowed, so a mapping that gives both ref and asset is refused
        // instead of one being picked.
        if (node is not YamlMapping { Children.Length: 1 } map)
            throw Expected(expected, node);
        var (key, value) = map.Children[0];
        var name = key.Value;
        if (name != "asset" && !(allowRef && name == "ref"))
            throw Expected(expected, node);
        if (value is not YamlScalar scalar)
            throw Expected(expected, node);
        return (scalar.Value, name == "ref");
    }

    private object? ReadObjectReference(YamlValue node, Type type)
    {
        var (path, isRef) = AssetPath(node, allowRef: true);
        if (!isRef)
            return ReadAsset(type, path);
        // Thrown as a format error so that TryRead records it at this value, like other bad data.
        if (Scope is null)
            throw new FormatException("{ref: ...} only names objects inside templates and scenes");
        var target = Scope.Find(path);
        if (type == typeof(SceneObject))
            return target;
        return target.GetComponent(type) ?? throw new FormatException($"object '{path}' has no {type.Name}");
    }

    private object ReadAsset(Type type, string path)
    {
        // A Transform is reached through its object: the SceneObject is loaded under the path and
        // its Transform returned at the end.
        var loadType = type == typeof(Transform) ? typeof(SceneObject) : type;
        object? asset;
        try
        {
            asset = Assets.Load(path, loadType);
        }
        catch (ContentReferenceException e)
        {
            // A broken asset itself fails with its own file's message; only a bad reference is this file's.
            throw new FormatException(e.Detail);
        }
        if (asset is null)
            throw new FormatException($"asset '{path}' ({loadType.Name}) not found");
        return type == typeof(Transform) ? ((SceneObject)asset).Transform : asset;
    }

    private Array ReadArray(YamlValue node, Type elementType, ContentWhere where)
    {
        if (node is not YamlList seq)
            throw Expected("a list", node);
        // The size comes from the file's list, so an item that fails leaves its slot at the
        // default and the others keep their places. The items after it are still read, which
        // brings out their faults too.
        var array = Array.CreateInstance(elementType, seq.Children.Length);
        if (seq.Children.Length > 1)
            where = where.Settled();
        for (var i = 0; i < seq.Children.Length; i++)
            if (TryRead(seq.Children[i], elementType, null, where.Item(i), out var item))
                array.SetValue(item, i);
        return array;
    }

    private object ReadList(YamlValue node, Type type, Type itemType, ContentWhere where)
    {
        if (node is not YamlList seq)
            throw Expected("a list", node);
        // True when the type can't be filled through the non-generic IList: an interface such as
        // IReadOnlyList<int>, or a class with just the generic one. Those are filled as a List<T>;
        // a List<int> is created as itself.
        var plain = type.IsInterface || !typeof(IList).IsAssignableFrom(type);
        // Points are most of what sprites and colliders hold: read at their count, not boxed one by one.
        if (itemType == typeof(Vector2) && (type.IsInterface || type == typeof(List<Vector2>)) && ContentBinder.ConverterFor(itemType) is null)
            return ReadPoints(seq, where);
        var list = (IList)Create(plain ? typeof(List<>).MakeGenericType(itemType) : type);
        if (seq.Children.Length > 1)
            where = where.Settled();
        // A failed item is left out, so later ones move up in the result, while messages still use
        // the position in the file.
        for (var i = 0; i < seq.Children.Length; i++)
            if (TryRead(seq.Children[i], itemType, null, where.Item(i), out var item))
                list.Add(item);
        // A list type of the game's own (only the generic list interface) is made around the items read.
        if (plain && !type.IsInterface)
            return Activator.CreateInstance(type, list) ?? throw Expected("a list type with a constructor taking a list", node);
        return list;
    }

    private List<Vector2> ReadPoints(YamlList seq, ContentWhere where)
    {
        var points = new List<Vector2>(seq.Children.Length);
        for (var i = 0; i < seq.Children.Length; i++)
        {
            // Does the work of TryRead for a single point without boxing it. The exceptions caught
            // here must match those TryRead records, or a bad point would be treated differently
            // from other list items.
            try
            {
                points.Add(ReadVector2(seq.Children[i]));
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Error(seq.Children[i], where.Item(i), e.Message);
            }
        }
        return points;
    }

    private IDictionary ReadDictionary(YamlValue node, Type type, Type keyType, Type valueType, ContentWhere where)
    {
        if (node is not YamlMapping map)
            throw Expected("a mapping", node);
        var dict = (IDictionary)Create(type.IsInterface ? typeof(Dictionary<,>).MakeGenericType(keyType, valueType) : type);
        if (map.Children.Length > 0)
            where = where.Settled();
        foreach (var (keyNode, valueNode) in map.Children)
        {
            var keyText = keyNode.Value;
            // Keys go through the same rules as values, so enum and number keys work. A bad key
            // skips its value. Keys that become equal once read overwrite one another: for int
            // keys, 1 and 01 leave the later value.
            if (TryRead(keyNode, keyType, null, where.Key(keyText), out var key)
                && TryRead(valueNode, valueType, null, where.Key(keyText), out var value))
                dict[key!] = value;
        }
        return dict;
    }

    private object ReadRecord(YamlValue node, Type type, object? current, ContentWhere where)
    {
        if (node is not YamlMapping map)
            throw Expected($"a mapping of {type.Name} fields", node);
        var concrete = type;
        YamlValue? typeNode = null;
        // The key type names a class unless the declared type has a field content can call by that
        // name, including a field Type through its lower-case form; then it is ordinary data.
        var typeKeyIsClass = !FieldMap(type, true).ContainsKey("type")
            && map.TryGetValue("type", out typeNode);
        if (typeKeyIsClass)
            concrete = ContentTypes.Find(Scalar(typeNode!, "a class name"), type);
        else if (type.IsAbstract || type.IsInterface)
        {
            throw new FormatException($"{type.Name} is abstract: name the class with type:");
        }
        // Merges into the present object when its class is exactly the wanted one, so fields the
        // file omits keep their values: with A = 1 and B = 2, {B: 5} leaves A at 1. A different
        // class, or no object, starts from a new one.
        var record = current is not null && current.GetType() == concrete ? current : Create(concrete);
        BindFields(record, map, where, typeKeyIsClass ? static k => k == "type" : null, publicFallback: true);
        return record;
    }

    private static object Create(Type type)
    {
        try
        {
            // Accepts private parameterless constructors as well, so content types needn't expose
            // one.
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw new FormatException($"{type.Name} has no parameterless constructor");
        }
    }

    // Asked for every record and list read; the reflection behind it makes new arrays each time.
    private static readonly ConcurrentDictionary<(Type, Type), Type[]?> GenericArgumentsOf = new();

    /// <summary>
    /// Null results are cached too, so a type that is no collection is searched once and then
    /// answered from the table.
    /// </summary>
    private static Type[]? GenericArguments(Type type, Type openInterface) =>
        GenericArgumentsOf.GetOrAdd((type, openInterface), static key => FindGenericArguments(key.Item1, key.Item2));

    private static Type[]? FindGenericArguments(Type type, Type openInterface)
    {
        // GetInterfaces doesn't list the type itself, so a field declared as IList<T> needs this
        // test of its own.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == openInterface)
            return type.GetGenericArguments();
        foreach (var i in type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == openInterface)
                return i.GetGenericArguments();
        // Read-only interfaces don't derive from IList<> or IDictionary<,>, so the question is
        // turned round: can a List or Dictionary of these arguments be assigned to the field?
        // IReadOnlyList<int> yields int, while ISet<int> yields null.
        if (type.IsInterface && type.IsGenericType)
        {
            // IReadOnlyList<T>, IEnumerable<T> ... are filled with a List<T>.
            var args = type.GetGenericArguments();
            if (openInterface == typeof(IList<>) && args.Length == 1 && type.IsAssignableFrom(typeof(List<>).MakeGenericType(args)))
                return args;
            if (openInterface == typeof(IDictionary<,>) && args.Length == 2 && type.IsAssignableFrom(typeof(Dictionary<,>).MakeGenericType(args)))
                return args;
        }
        return null;
    }

    /// <summary>
    /// Only unquoted text counts, so a quoted "null" or "~" stays a text. The empty string covers a
    /// key written with nothing after it.
    /// </summary>
    public static bool IsNull(YamlValue node) =>
        node is YamlScalar { IsPlain: true, Value: "" or "~" or "null" or "Null" or "NULL" };

    public static string Describe(YamlValue node) => node switch
    {
        YamlScalar s => $"'{s.Value}'",
        YamlList seq => $"a list of {seq.Children.Length}",
        YamlMapping => "a mapping",
        _ => "nothing",
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so it can stand after throw inside conditional
    /// expressions.
    /// </summary>
    public static FormatException Expected(string what, YamlValue node) => new($"expected {what}, got {Describe(node)}");
}
