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

    // Keys under which a file names another content file: its templates and assets.
    private static readonly string[] ReferenceKeys = ["template", "base", "asset"];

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
        foreach (var node in stream.Documents[0].AllNodes)
        {
            if (node is not YamlMappingNode map)
                continue;
            foreach (var key in ReferenceKeys)
                if (map.Children.TryGetValue(new YamlScalarNode(key), out var value) && value is YamlScalarNode { Value: { Length: > 0 and < 200 } reference }
                    && !reference.Contains("..", StringComparison.Ordinal) && resolve(reference) is { } file)
                    Prefetch(file, resolve);
        }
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
