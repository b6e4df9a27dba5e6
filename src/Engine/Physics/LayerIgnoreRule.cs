namespace Korvane.Engine;

/// <summary>
/// One layer and the layers its colliders pass through; or, with <see cref="Only"/>, the few layers it
/// still meets (everything else is passed through).
/// </summary>
public sealed class LayerIgnoreRule
{
    [Data] public int Layer;
    [Data] public int[] Layers = [];
    [Data] public int[] Only = [];
}
