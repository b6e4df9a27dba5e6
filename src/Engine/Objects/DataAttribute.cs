namespace Korvane.Engine;

/// <summary>
/// Marks a field as editor data: it is bound from content files and copied by <c>Instantiate</c>.
/// Fields without it start from their initialisers in every copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataAttribute : Attribute
{
    public DataAttribute()
    {
    }

    /// <summary>Binds the field from content under <paramref name="name"/>: a field kept behind a property of that name keeps its content key.</summary>
    public DataAttribute(string name) => Name = name;

    public string? Name { get; }
}
