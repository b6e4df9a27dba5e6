namespace Korvane.Engine;

/// <summary>
/// Marks a field as editor data: it is bound from content files and copied by <c>Instantiate</c>.
/// Fields without it start from their initialisers in every copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataAttribute : Attribute;
