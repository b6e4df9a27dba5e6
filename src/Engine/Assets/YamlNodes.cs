namespace Korvane.Engine;

/// <summary>A value of a parsed content file, with the line it starts on.</summary>
internal abstract class YamlValue(int line)
{
    public int Line { get; } = line;
}

/// <summary>A text value; plain when written without quotes or a block indicator (only plain text can mean null).</summary>
internal sealed class YamlScalar(string value, bool isPlain, int line) : YamlValue(line)
{
    public string Value { get; } = value;
    public bool IsPlain { get; } = isPlain;
}

internal sealed class YamlList(YamlValue[] children, int line) : YamlValue(line)
{
    public YamlValue[] Children { get; } = children;
}

/// <summary>Keys in the file's order; keys are always text, and each is there once.</summary>
internal sealed class YamlMapping(KeyValuePair<YamlScalar, YamlValue>[] children, int line) : YamlValue(line)
{
    public static YamlMapping Empty(int line) => new([], line);

    public KeyValuePair<YamlScalar, YamlValue>[] Children { get; } = children;

    // Content mappings hold a handful of keys: a scan costs less than a table made for each.
    public bool TryGetValue(string key, out YamlValue value)
    {
        foreach (var pair in Children)
        {
            if (string.Equals(pair.Key.Value, key, StringComparison.Ordinal))
            {
                value = pair.Value;
                return true;
            }
        }
        value = null!;
        return false;
    }

    public YamlValue? Get(string key) => TryGetValue(key, out var value) ? value : null;

    public bool ContainsKey(string key) => TryGetValue(key, out _);
}

/// <summary>A content file that is not well-formed YAML (or uses what content may not), at its line.</summary>
internal sealed class YamlSyntaxException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}
