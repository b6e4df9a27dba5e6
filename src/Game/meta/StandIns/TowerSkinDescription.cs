namespace Korvane.TowerComponents;

/// <summary>Stand-in for one tower skin until the home tower is built: what the block filler reads of it.</summary>
public sealed class TowerSkinDescription
{
    public TowerSkinId Id { get; init; }
    public int RequiredCollectablePartsCount { get; init; }
    public Entity? CollectableItemTemplate { get; init; }
    public WorldName SpawnWorld { get; init; } = WorldName.Summerland;
    public float SpawnProbability { get; init; }
}
