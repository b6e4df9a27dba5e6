using Korvane.Engine;

namespace Korvane.TowerComponents;

/// <summary>One tower skin: its look level by level, and the parts that earn it, lying in the levels of one world.</summary>
public sealed class TowerSkinDescription
{
    [Data] private TowerSkinId _id;
    [Data] private string _name = "";
    [Data] private Sprite? _skinIcon;
    [Data] private Sprite? _collectablePartIcon;
    [Data] private int _requiredCollectablePartsCount;
    [Data] private CollectableTowerSkinItem? _collectableItemTemplate;
    [Data] private WorldName _spawnWorld = WorldName.Summerland;
    [Data] private float _spawnProbability;
    [Data] private SceneObject[] _towerBlocks = [];
    [Data] private SceneObject? _towerTop;

    public TowerSkinId Id { get => _id; init => _id = value; }
    public string Name => _name;
    public Sprite? SkinIcon => _skinIcon;
    public Sprite? CollectablePartIcon => _collectablePartIcon;
    public int RequiredCollectablePartsCount { get => _requiredCollectablePartsCount; init => _requiredCollectablePartsCount = value; }
    public CollectableTowerSkinItem? CollectableItemTemplate { get => _collectableItemTemplate; init => _collectableItemTemplate = value; }
    public WorldName SpawnWorld { get => _spawnWorld; init => _spawnWorld = value; }
    public float SpawnProbability { get => _spawnProbability; init => _spawnProbability = value; }

    /// <summary>Entry i is the block of tower level i + 1.</summary>
    public IReadOnlyList<SceneObject> TowerBlocks => _towerBlocks;

    public SceneObject? TowerTop => _towerTop;
}
