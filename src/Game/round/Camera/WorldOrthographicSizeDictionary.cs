/// <summary>The normal view size of each world; every world must have one.</summary>
public sealed class WorldOrthographicSizeDictionary : Dictionary<WorldName, float>
{
}
