namespace Korvane.Engine;

/// <summary>Where a value sits for error messages: the object's path in the tree and the field path.</summary>
internal readonly record struct ContentWhere(string? ObjectPath, string? Field)
{
    public ContentWhere Child(string name) => this with { Field = Field is null ? name : $"{Field}.{name}" };

    public ContentWhere Item(int index) => this with { Field = $"{Field}[{index}]" };

    public ContentWhere Key(string key) => this with { Field = $"{Field}[{key}]" };

    public override string ToString()
    {
        if (ObjectPath is null)
            return Field is null ? "" : $"field '{Field}'";
        return Field is null ? $"object '{ObjectPath}'" : $"object '{ObjectPath}', field '{Field}'";
    }
}
