/// <summary>Places trees whose look is drawn anew for every record, by the world and the phase.</summary>
public sealed class TreesSpawner : PoolableObjectsSpawner<Tree, PoolableObjectData>
{
    public override Tree? Template => TreesVisualizationData.GetTemplate();
}
