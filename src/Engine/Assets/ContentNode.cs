using YamlDotNet.RepresentationModel;

namespace Korvane.Engine;

/// <summary>One value of a content file, as handed to custom readers.</summary>
public sealed class ContentNode
{
    private readonly ContentReader _reader;
    private readonly ContentWhere _where;

    internal ContentNode(YamlNode node, ContentReader reader, ContentWhere where)
    {
        Node = node;
        _reader = reader;
        _where = where;
    }

    internal YamlNode Node { get; }

    public int Line => (int)Node.Start.Line;
    public bool IsScalar => Node is YamlScalarNode;
    public bool IsMapping => Node is YamlMappingNode;
    public bool IsSequence => Node is YamlSequenceNode;

    /// <summary>The text of a scalar, or null for a mapping or a list.</summary>
    public string? Text => (Node as YamlScalarNode)?.Value;

    public IReadOnlyList<string> Keys =>
        Node is YamlMappingNode map ? [.. map.Children.Keys.Select(static k => ((YamlScalarNode)k).Value ?? "")] : [];

    public ContentNode? Get(string key) =>
        Node is YamlMappingNode map && map.Children.TryGetValue(ContentYaml.Key(key), out var value)
            ? new ContentNode(value, _reader, _where.Child(key))
            : null;

    public IReadOnlyList<ContentNode> Items =>
        Node is YamlSequenceNode seq ? [.. seq.Children.Select((n, i) => new ContentNode(n, _reader, _where.Item(i)))] : [];

    /// <summary>Reads this value as <typeparamref name="T"/> with the usual rules.</summary>
    public T As<T>() =>
        _reader.TryRead(Node, typeof(T), null, _where, out var value) ? (T)value! : throw new ContentReader.AlreadyReported();
}
