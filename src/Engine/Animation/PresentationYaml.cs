using System.Globalization;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Korvane.Engine;

/// <summary>
/// Reading of the animation and sound files: typed values out of YAML nodes, and errors that name the
/// file, the line, the thing being read and the field.
/// </summary>
internal sealed class PresentationYaml
{
    private readonly string _file;

    private PresentationYaml(string file) => _file = file;

    public string Subject { get; set; } = "";

    public static (PresentationYaml Reader, YamlMappingNode Root) Open(string file)
    {
        var reader = new PresentationYaml(file) { Subject = Path.GetFileNameWithoutExtension(file) };
        YamlStream stream;
        try
        {
            stream = ContentYaml.Load(file);
        }
        catch (YamlException e)
        {
            throw new ContentException($"{file}:{e.Start.Line}: {e.Message}", e);
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new ContentException($"{file}:1: expected a mapping at the top");
        return (reader, root);
    }

    public ContentException Error(YamlNode node, string field, string message) =>
        new($"{_file}:{node.Start.Line}: {Subject}, field '{field}': {message}");

    /// <summary>Fails on keys the reader doesn't know, so a misspelt field is not silently dropped.</summary>
    public void CheckKeys(YamlMappingNode map, params string[] known)
    {
        foreach (var key in map.Children.Keys)
        {
            var name = ((YamlScalarNode)key).Value ?? "";
            if (Array.IndexOf(known, name) < 0)
                throw Error(key, name, $"unknown field (known: {string.Join(", ", known)})");
        }
    }

    public static YamlNode? Get(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(ContentYaml.Key(key), out var value) ? value : null;

    public YamlMappingNode Mapping(YamlNode node, string field) =>
        node as YamlMappingNode ?? throw Error(node, field, "expected a mapping");

    public YamlSequenceNode Sequence(YamlNode node, string field) =>
        node as YamlSequenceNode ?? throw Error(node, field, "expected a list");

    public IReadOnlyList<YamlNode> Items(YamlMappingNode map, string key) =>
        Get(map, key) is { } node ? [.. Sequence(node, key).Children] : [];

    public string Text(YamlNode node, string field) =>
        node is YamlScalarNode { Value: { } v } ? v : throw Error(node, field, "expected a text");

    public string Text(YamlMappingNode map, string key, string? fallback = null) =>
        Get(map, key) is { } node ? Text(node, key) : fallback ?? throw Error(map, key, "missing");

    public float Float(YamlNode node, string field) =>
        float.TryParse(Text(node, field), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw Error(node, field, $"'{Text(node, field)}' is not a finite number");

    public float Float(YamlMappingNode map, string key, float fallback) => Get(map, key) is { } n ? Float(n, key) : fallback;

    public int Int(YamlMappingNode map, string key, int fallback) =>
        Get(map, key) is not { } n ? fallback
        : int.TryParse(Text(n, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v
        : throw Error(n, key, $"'{Text(n, key)}' is not a whole number");

    public bool Bool(YamlNode node, string field) => Text(node, field) switch
    {
        "true" or "True" or "yes" or "1" => true,
        "false" or "False" or "no" or "0" => false,
        var t => throw Error(node, field, $"'{t}' is not true or false"),
    };

    public bool Bool(YamlMappingNode map, string key, bool fallback) => Get(map, key) is { } n ? Bool(n, key) : fallback;

    public Color Color(YamlNode node, string field) =>
        Engine.Color.TryParseHex(Text(node, field), out var c) ? c : throw Error(node, field, $"'{Text(node, field)}' is not a colour (#RRGGBB or #RRGGBBAA)");

    public T Enum<T>(YamlNode node, string field) where T : struct, Enum =>
        System.Enum.TryParse<T>(Text(node, field), ignoreCase: true, out var v) && System.Enum.IsDefined(v)
            ? v
            : throw Error(node, field, $"'{Text(node, field)}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");

    public T Enum<T>(YamlMappingNode map, string key, T fallback) where T : struct, Enum =>
        Get(map, key) is { } n ? Enum<T>(n, key) : fallback;

    /// <summary>A list of 1 to 4 numbers; missing parts are 0.</summary>
    public Vector4 Vector(YamlNode node, string field)
    {
        if (node is YamlScalarNode)
            return new Vector4(Float(node, field), 0, 0, 0);
        var items = Sequence(node, field).Children;
        if (items.Count is < 1 or > 4)
            throw Error(node, field, "expected 1 to 4 numbers");
        Span<float> v = stackalloc float[4];
        for (var i = 0; i < items.Count; i++)
            v[i] = Float(items[i], field);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>Gradient keys: a list of [time, "#colour"] pairs (alpha from the colour).</summary>
    public Gradient Gradient(YamlNode node, string field)
    {
        var colors = new List<GradientColorKey>();
        var alphas = new List<GradientAlphaKey>();
        var mode = GradientMode.Blend;
        var keys = node;
        if (node is YamlMappingNode map)
        {
            CheckKeys(map, "mode", "keys");
            mode = Enum(map, "mode", GradientMode.Blend);
            keys = Get(map, "keys") ?? throw Error(map, field, "missing keys");
        }
        foreach (var item in Sequence(keys, field).Children)
        {
            var pair = Sequence(item, field).Children;
            if (pair.Count != 2)
                throw Error(item, field, "a gradient key is [time, \"#colour\"]");
            var time = Float(pair[0], field);
            var color = Color(pair[1], field);
            colors.Add(new GradientColorKey(color, time));
            alphas.Add(new GradientAlphaKey(color.A, time));
        }
        return new Gradient { Mode = mode, ColorKeys = [.. colors], AlphaKeys = [.. alphas] };
    }
}
