using System.Buffers;
using System.Collections.Concurrent;
using System.Text;

namespace Korvane.Engine;

/// <summary>
/// Parses content files (see <see cref="YamlParser"/>), on a worker thread ahead of their load where
/// they are known in advance.
/// </summary>
internal static class ContentYaml
{
    // Files whose parse was started on a worker thread, by full path; the next load takes the result.
    private static readonly ConcurrentDictionary<string, Task<YamlValue?>> Prefetched = new();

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
        Prefetched.GetOrAdd(full, static (key, resolve) => Task.Run(() =>
        {
            var root = Parse(key);
            if (resolve is not null && root is not null)
                PrefetchReferences(root, resolve);
            return root;
        }), resolve);
    }

    // The nodes still to visit, kept by the thread for its next file.
    [ThreadStatic]
    private static Stack<YamlValue>? t_pending;

    /// <summary>Every mapping under the node, in the file's order, has its references parsed ahead.</summary>
    private static void PrefetchReferences(YamlValue root, Func<string, string?> resolve)
    {
        var pending = t_pending ?? new Stack<YamlValue>();
        t_pending = null;
        pending.Push(root);
        while (pending.Count > 0)
        {
            switch (pending.Pop())
            {
                case YamlMapping map:
                    foreach (var key in ReferenceKeys)
                        if (map.TryGetValue(key, out var value) && value is YamlScalar { Value: { Length: > 0 and < 200 } reference }
                            && !reference.Contains("..", StringComparison.Ordinal) && resolve(reference) is { } file)
                            Prefetch(file, resolve);
                    // Last to first, so they come off the stack first to last.
                    for (var i = map.Children.Length - 1; i >= 0; i--)
                        pending.Push(map.Children[i].Value);
                    break;
                case YamlList list:
                    for (var i = list.Children.Length - 1; i >= 0; i--)
                        pending.Push(list.Children[i]);
                    break;
            }
        }
        t_pending = pending;
    }

    /// <summary>
    /// The parsed file's root value (null when it holds none): a prefetched one's result (waiting for
    /// it if need be, its error thrown as if parsed here), else parsed now.
    /// </summary>
    public static YamlValue? Load(string path)
    {
        var full = Path.GetFullPath(path);
        Loaded.TryAdd(full, 0);
        if (Prefetched.TryRemove(full, out var parse))
            return parse.GetAwaiter().GetResult();
        return Parse(path);
    }

    /// <summary>The root of a file whose parse was started ahead (waiting for it), left for its load; null when none was.</summary>
    public static YamlValue? Peek(string path) =>
        Prefetched.TryGetValue(Path.GetFullPath(path), out var parse) ? parse.GetAwaiter().GetResult() : null;

    private static YamlValue? Parse(string path)
    {
        var bytes = Read(path, out var length);
        try
        {
            return YamlParser.Parse(bytes, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>A UTF-8 file's text.</summary>
    public static string ReadText(string path)
    {
        var bytes = Read(path, out var length);
        try
        {
            var text = bytes.AsSpan(0, length);
            return Encoding.UTF8.GetString(text.StartsWith("\uFEFF"u8) ? text[3..] : text);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>
    /// The file's bytes in a pooled buffer, for the caller to give back: a reader made for each of a
    /// thousand small files left kilobytes of buffers behind each, and the text itself is not kept.
    /// </summary>
    private static byte[] Read(string path, out int length)
    {
        using var handle = File.OpenHandle(path);
        var size = RandomAccess.GetLength(handle);
        if (size > int.MaxValue / 2)
            throw new ContentException($"{path}: too large for a content file");
        var buffer = ArrayPool<byte>.Shared.Rent((int)size);
        length = 0;
        while (length < size && RandomAccess.Read(handle, buffer.AsSpan(length, (int)size - length), length) is var n and > 0)
            length += n;
        return buffer;
    }
}
