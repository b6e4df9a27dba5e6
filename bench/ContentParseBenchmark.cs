using System.Diagnostics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// Parsing every content file of the game, as the start does (the texts read beforehand, so the disk
/// is not timed): the time of one pass once warm, and the bytes it allocates for each byte of text,
/// which the start's peak memory follows.
/// </summary>
public sealed class ContentParseBenchmark : IBenchmark
{
    public string Name => "content-parse";
    public IReadOnlyList<string> Figures => ["content-parse-ms", "content-parse-bytes-per-byte"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var files = Directory.GetFiles(AssetDatabase.FindDefaultRoot(), "*.yaml", SearchOption.AllDirectories);
        var texts = files.Select(File.ReadAllBytes).ToArray();
        var size = texts.Sum(static t => (long)t.Length);
        Parse(texts);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        Parse(texts);
        var ms = watch.Elapsed.TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        yield return ("content-parse-ms", ms, $"ms ({files.Length} files, {size / 1024} KB)");
        yield return ("content-parse-bytes-per-byte", (double)bytes / size, "B allocated a byte of text");
    }

    private static void Parse(byte[][] texts)
    {
        foreach (var text in texts)
            YamlParser.Parse(text, text.Length);
    }
}
