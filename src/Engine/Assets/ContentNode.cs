
namespace Korvane.Engine;

/// <summary>One value of a content file, as handed to custom readers.</summary>
public sealed class ContentNode
{
    private readonly ContentReader _reader;
    private readonly ContentWhere _where;

    internal ContentNode(YamlValue node, ContentReader reader, ContentWhere where)
    {
        Node = node;
        _reader = reader;
        _where = where;
    }

    internal YamlValue Node { get; }

    public int Line => (int)Node.Line;
    public bool IsScalar => Node is YamlScalar;
    public bool IsMapping => Node is YamlMapping;
    public bool IsSequence => Node is YamlList;

    /// <summary>The text of a scalar, or null for a mapping or a list.</summary>
    public string? Text => (Node as YamlScalar)?.Value;

    public IReadOnlyList<string> Keys =>
        Node is YamlMapping map ? [.. map.Children.Select(static k => k.Key.Value)] : [];

    public ContentNode? Get(string key) =>
        Node is YamlMapping map && map.TryGetValue(key, out var value)
            ? new ContentNode(value, _reader, _where.Child(key))
            : null;

    public IReadOnlyList<ContentNode> Items =>
        Node is YamlList seq ? [.. seq.Children.Select((n, i) => new ContentNode(n, _reader, _where.Item(i)))] : [];

    /// <summary>Reads this value as <typeparamref name="T"/> with the usual rules.</summary>
    public T As<T>() =>
        _reader.TryRead(Node, typeof(T), null, _where, out var value) ? (T)value! : throw new ContentReader.AlreadyReported();
}
