namespace Korvane.Engine;

/// <summary>One layer and the layers its colliders pass through.</summary>
public sealed class LayerIgnoreRule
{
    [Data] public int Layer;
    [Data] public int[] Layers = [];
}
