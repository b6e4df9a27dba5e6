namespace Korvane.Engine;

/// <summary>
/// Where a value sits for error messages: the object's path in the tree and the field path. Every
/// value read carries one but few are ever told, so the field path's last step is kept apart and the
/// text made only when asked for (a text for each value was much of the start's garbage).
/// </summary>
internal readonly struct ContentWhere
{
    private readonly string? _before;
    private readonly string? _step;
    private readonly int _index;
    private readonly StepKind _kind;

    private enum StepKind : byte
    {
        None,
        Child,
        Item,
        Key,
    }

    public ContentWhere(string? objectPath, string? field)
        : this(objectPath, field, StepKind.None, null, 0)
    {
    }

    private ContentWhere(string? objectPath, string? before, StepKind kind, string? step, int index)
    {
        ObjectPath = objectPath;
        _before = before;
        _kind = kind;
        _step = step;
        _index = index;
    }

    public string? ObjectPath { get; }

    public string? Field => _kind switch
    {
        StepKind.Child => _before is null ? _step : $"{_before}.{_step}",
        StepKind.Item => $"{_before}[{_index}]",
        StepKind.Key => $"{_before}[{_step}]",
        _ => _before,
    };

    /// <summary>The same place with its field's text made now: for a record or list whose every field or item steps on from it.</summary>
    public ContentWhere Settled() => _kind == StepKind.None || (_kind == StepKind.Child && _before is null) ? this : new(ObjectPath, Field);

    public ContentWhere Child(string name) => new(ObjectPath, Field, StepKind.Child, name, 0);

    public ContentWhere Item(int index) => new(ObjectPath, Field, StepKind.Item, null, index);

    public ContentWhere Key(string key) => new(ObjectPath, Field, StepKind.Key, key, 0);

    public override string ToString()
    {
        var field = Field;
        if (ObjectPath is null)
            return field is null ? "" : $"field '{field}'";
        return field is null ? $"object '{ObjectPath}'" : $"object '{ObjectPath}', field '{field}'";
    }
}
