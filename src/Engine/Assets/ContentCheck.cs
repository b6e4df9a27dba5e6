
namespace Korvane.Engine;

/// <summary>
/// What a data asset's own check reports about the values it was read with: each fault is one line
/// naming the file, the line and the field, and the load fails with all of them.
/// </summary>
public sealed class ContentCheck
{
    private readonly ContentReader _reader;
    private readonly YamlMapping _map;

    internal ContentCheck(ContentReader reader, YamlMapping map)
    {
        _reader = reader;
        _map = map;
    }

    /// <summary>Whether the file gives the field at all (a file cut short lacks the fields after the cut).</summary>
    public bool Has(string field) => _map.ContainsKey(field);

    /// <summary>Every one of these fields must be written in the file; those that are not are told in one line. True when all are.</summary>
    public bool RequireAll(IEnumerable<string> fields)
    {
        var missing = fields.Where(f => !Has(f)).ToList();
        if (missing.Count > 0)
        {
            var named = string.Join(", ", missing.Take(3).Select(static f => $"'{f}'")) + (missing.Count > 3 ? $" and {missing.Count - 3} more" : "");
            _reader.Error(null, default, $"{(missing.Count == 1 ? "field" : "fields")} {named} missing; the game needs every field of this file");
        }
        return missing.Count == 0;
    }

    /// <summary>Reports <paramref name="message"/> on the field unless <paramref name="ok"/> holds.</summary>
    public void Require(bool ok, string field, string message)
    {
        if (ok)
            return;
        _map.TryGetValue(field, out var node);
        _reader.Error(node, new ContentWhere(null, field), message);
    }
}
