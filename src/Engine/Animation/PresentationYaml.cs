/*
 * Wraps a parsed YAML file in typed getters that either return a valid value or throw a
 * ContentException pointing at the node. Open parses the file and hands back a reader with the
 * root mapping; the caller then passes nodes or mapping keys to the getters. Those taking a
 * mapping and a key look the key up, deal with its absence and pass the node to the matching node
 * getter or parse its text. Failures on a node go through Error, which adds the file and the
 * current Subject.
 */
using System.Globalization;
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Reading of the animation and sound files: typed values out of YAML nodes, and errors that name the
/// file, the line, the thing being read and the field.
/// </summary>
internal sealed class PresentationYaml
{
    private readonly string _file;

    private PresentationYaml(string file) => _file = file;

    /// <summary>
    /// Starts as the file's name without extension. It is read when an error is made, so set it
    /// before reading the thing that errors should name.
    /// </summary>
    public string Subject { get; set; } = "";

    public static (PresentationYaml Reader, YamlMapping Root) Open(string file)
    {
        var reader = new PresentationYaml(file) { Subject = Path.GetFileNameWithoutExtension(file) };
        YamlValue? parsed;
        try
        {
            parsed = ContentYaml.Load(file);
        }
        catch (YamlSyntaxException e)
        {
            // There are no nodes yet for Error to point at, so the line comes from the syntax
            // exception.
            throw new ContentException($"{file}:{e.Line}: {e.Message}", e);
        }
        if (parsed is not YamlMapping root)
            throw new ContentException($"{file}:1: expected a mapping at the top");
        return (reader, root);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in a throw expression
    /// after ?? or in a switch arm.
    /// </summary>
    public ContentException Error(YamlValue node, string field, string message) =>
        new($"{_file}:{node.Line}: {Subject}, field '{field}': {message}");

    /// <summary>Fails on keys the reader doesn't know, so a misspelt field is not silently dropped.</summary>
    public void CheckKeys(YamlMapping map, params string[] known)
    {
        foreach (var (key, _) in map.Children)
        {
            var name = key.Value;
            // The match is exact, case included. The error points at the key's own line, not the
            // mapping's.
            if (Array.IndexOf(known, name) < 0)
                throw Error(key, name, $"unknown field (known: {string.Join(", ", known)})");
        }
    }

    public static YamlValue? Get(YamlMapping map, string key) => map.Get(key);

    public YamlMapping Mapping(YamlValue node, string field) =>
        node as YamlMapping ?? throw Error(node, field, "expected a mapping");

    public YamlList Sequence(YamlValue node, string field) =>
        node as YamlList ?? throw Error(node, field, "expected a list");

    /// <summary>
    /// A missing key counts as an empty list, but a key that holds something other than a list is
    /// an error.
    /// </summary>
    public IReadOnlyList<YamlValue> Items(YamlMapping map, string key) =>
        Get(map, key) is { } node ? [.. Sequence(node, key).Children] : [];

    public string Text(YamlValue node, string field) =>
        node is YamlScalar { Value: var v } ? v : throw Error(node, field, "expected a text");

    /// <summary>
    /// Without a fallback the key is required; the error then takes the mapping's line, as the
    /// missing key has none.
    /// </summary>
    public string Text(YamlMapping map, string key, string? fallback = null) =>
        Get(map, key) is { } node ? Text(node, key) : fallback ?? throw Error(map, key, "missing");

    /// <summary>
    /// The invariant culture makes 0.5 read the same on every machine. NaN and infinities do parse,
    /// so the finite check is what turns them away.
    /// </summary>
    public float Float(YamlValue node, string field) =>
        float.TryParse(Text(node, field), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw Error(node, field, $"'{Text(node, field)}' is not a finite number");

    public float Float(YamlMapping map, string key, float fallback) => Get(map, key) is { } n ? Float(n, key) : fallback;

    /// <summary>
    /// The fallback covers only a missing key: a value such as 2.5, or one too large for an int, is
    /// an error.
    /// </summary>
    public int Int(YamlMapping map, string key, int fallback) =>
        Get(map, key) is not { } n ? fallback
        : int.TryParse(Text(n, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v
        : throw Error(n, key, $"'{Text(n, key)}' is not a whole number");

    /// <summary>
    /// Only these spellings count, so TRUE or on is an error.
    /// </summary>
    public bool Bool(YamlValue node, string field) => Text(node, field) switch
    {
        "true" or "True" or "yes" or "1" => true,
        "false" or "False" or "no" or "0" => false,
        var t => throw Error(node, field, $"'{t}' is not true or false"),
    };

    public bool Bool(YamlMapping map, string key, bool fallback) => Get(map, key) is { } n ? Bool(n, key) : fallback;

    public Color Color(YamlValue node, string field) =>
        Engine.Color.TryParseHex(Text(node, field), out var c) ? c : throw Error(node, field, $"'{Text(node, field)}' is not a colour (#RRGGBB or #RRGGBBAA)");

    /// <summary>
    /// Enum.TryParse also takes numbers, even those that match no member; IsDefined rejects such
    /// values.
    /// </summary>
    public T Enum<T>(YamlValue node, string field) where T : struct, Enum =>
        System.Enum.TryParse<T>(Text(node, field), ignoreCase: true, out var v) && System.Enum.IsDefined(v)
            ? v
            : throw Error(node, field, $"'{Text(node, field)}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");

    public T Enum<T>(YamlMapping map, string key, T fallback) where T : struct, Enum =>
        Get(map, key) is { } n ? Enum<T>(n, key) : fallback;

    /// <summary>A list of 1 to 4 numbers; missing parts are 0.</summary>
    public Vector4 Vector(YamlValue node, string field)
    {
        if (node is YamlScalar)
            return new Vector4(Float(node, field), 0, 0, 0);
        var items = Sequence(node, field).Children;
        if (items.Length is < 1 or > 4)
            throw Error(node, field, "expected 1 to 4 numbers");
        // The count was checked above, so the index stays below 4; [1, 2] ends up as (1, 2, 0, 0).
        Span<float> v = stackalloc float[4];
        for (var i = 0; i < items.Length; i++)
            v[i] = Float(items[i], field);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>Gradient keys: a list of [time, "#colour"] pairs (alpha from the colour).</summary>
    public Gradient Gradient(YamlValue node, string field)
    {
        var colors = new List<GradientColorKey>();
        var alphas = new List<GradientAlphaKey>();
        var mode = GradientMode.Blend;
        var keys = node;
        // The mapping form can choose a mode; a bare list is read with Blend.
        if (node is YamlMapping map)
        {
            CheckKeys(map, "mode", "keys");
            mode = Enum(map, "mode", GradientMode.Blend);
            keys = Get(map, "keys") ?? throw Error(map, field, "missing keys");
        }
        foreach (var item in Sequence(keys, field).Children)
        {
            var pair = Sequence(item, field).Children;
            if (pair.Length != 2)
                throw Error(item, field, "a gradient key is [time, \"#colour\"]");
            var time = Float(pair[0], field);
            var color = Color(pair[1], field);
            // Each pair yields a colour key and an alpha key at the same time, so both arrays have
            // equal length and order.
            colors.Add(new GradientColorKey(color, time));
            alphas.Add(new GradientAlphaKey(color.A, time));
        }
        return new Gradient { Mode = mode, ColorKeys = [.. colors], AlphaKeys = [.. alphas] };
    }
}
