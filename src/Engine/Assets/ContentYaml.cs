using System.Collections.Concurrent;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Korvane.Engine;

/// <summary>
/// Parses a content file. Aliases are refused, since a few lines of them can stand for millions of
/// nodes, and so is nesting deeper than <see cref="MaxDepth"/>; both fail as a YAML error at their line.
/// </summary>
internal static class ContentYaml
{
    public const int MaxDepth = 64;

    // Files whose parse was started on a worker thread, by full path; the next load takes the result.
    private static readonly ConcurrentDictionary<string, Task<YamlStream>> Prefetched = new();

    // Files loaded at least once: a reference to one of them is not parsed ahead again (its asset is
    // likely cached, and an unclaimed parse would only sit here).
    private static readonly ConcurrentDictionary<string, byte> Loaded = new();

    // Before the keys made from it below: statics start in the order they are written.
    private static readonly ConcurrentDictionary<string, YamlScalarNode> Keys = new(StringComparer.Ordinal);

    // Keys under which a file names another content file: its templates and assets.
    private static readonly YamlScalarNode[] ReferenceKeys = [Key("template"), Key("base"), Key("asset")];

    /// <summary>
    /// A node to look a key up by: shared, since every field of every object is looked up and a node
    /// made for each was a good part of a file's garbage. Only ever read, so safe on any thread.
    /// </summary>
    public static YamlScalarNode Key(string name) => Keys.GetOrAdd(name, static n => new YamlScalarNode(n));

    /// <summary>
    /// Starts parsing the file on a worker thread, unless that has already begun; with
    /// <paramref name="resolve"/> (a reference to its file, or null), the files it refers to follow.
    /// </summary>
    public static void Prefetch(string path, Func<string, string?>? resolve = null)
    {
        var full = Path.GetFullPath(path);
        if (Loaded.ContainsKey(full))
            return;
        Prefetched.GetOrAdd(full, key => Task.Run(() =>
        {
            var stream = Parse(key);
            if (resolve is not null)
                PrefetchReferences(stream, resolve);
            return stream;
        }));
    }

    private static void PrefetchReferences(YamlStream stream, Func<string, string?> resolve)
    {
        if (stream.Documents.Count == 0)
            return;
        foreach (var map in MappingsOf(stream.Documents[0].RootNode))
        {
            foreach (var key in ReferenceKeys)
                if (map.Children.TryGetValue(key, out var value) && value is YamlScalarNode { Value: { Length: > 0 and < 200 } reference }
                    && !reference.Contains("..", StringComparison.Ordinal) && resolve(reference) is { } file)
                    Prefetch(file, resolve);
        }
    }

    /// <summary>
    /// Every mapping under the node (keys included), in the file's order. Walked with one stack: the
    /// nodes' own walk makes an iterator per node and level, as much garbage as a file's parse.
    /// </summary>
    public static List<YamlMappingNode> MappingsOf(YamlNode root)
    {
        var found = new List<YamlMappingNode>();
        var pending = new Stack<YamlNode>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            switch (pending.Pop())
            {
                case YamlMappingNode map:
                    found.Add(map);
                    // Last to first, so they come off the stack first to last.
                    var pairs = map.Children;
                    for (var i = pairs.Count - 1; i >= 0; i--)
                    {
                        pending.Push(pairs[i].Value);
                        pending.Push(pairs[i].Key);
                    }
                    break;
                case YamlSequenceNode sequence:
                    for (var i = sequence.Children.Count - 1; i >= 0; i--)
                        pending.Push(sequence.Children[i]);
                    break;
            }
        }
        return found;
    }

    /// <summary>
    /// The parsed file: a prefetched one's result (waiting for it if need be, its error thrown as if
    /// parsed here), else parsed now.
    /// </summary>
    public static YamlStream Load(string path)
    {
        var full = Path.GetFullPath(path);
        Loaded.TryAdd(full, 0);
        if (Prefetched.TryRemove(full, out var parse))
            return parse.GetAwaiter().GetResult();
        return Parse(path);
    }

    private static YamlStream Parse(string path)
    {
        var stream = new YamlStream();
        stream.Load(new CheckingParser(new Parser(new StringReader(File.ReadAllText(path)))));
        return stream;
    }

    /// <summary>Refuses aliases and deep nesting as the events go by, so a file is parsed only once.</summary>
    private sealed class CheckingParser(IParser inner) : IParser
    {
        private int _depth;

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (!inner.MoveNext())
                return false;
            switch (inner.Current)
            {
                case AnchorAlias alias:
                    throw new YamlException(alias.Start, alias.End, $"aliases (*{alias.Value}) are not allowed in content; write the value out");
                case MappingStart or SequenceStart when ++_depth > MaxDepth:
                    throw new YamlException(inner.Current.Start, inner.Current.End, $"nested deeper than {MaxDepth} levels");
                case MappingEnd or SequenceEnd:
                    _depth--;
                    break;
            }
            return true;
        }
    }
}
