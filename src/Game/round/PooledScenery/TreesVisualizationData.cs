/*
 * Picks a tree template in two steps: the current world, and in Summerland also the phase, gives a
 * kind, then a random tree is drawn from that kind's list. TreesSpawner reads GetTemplate once per
 * record, so neighbouring trees can differ. A null result ends its placing loop.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;

/// <summary>The looks of trees: which kind each world grows, and in Summerland which kind each phase.</summary>
public sealed class TreesVisualizationData : SingletonResourcesAsset<TreesVisualizationData>
{
    public enum TreeType
    {
        Classic = 0,
        Birch = 1,
        Spruce = 2,
        Cypress = 3,
        Palm = 4,
        Dead = 5,
        BlueUmbrellaPine = 6,
        Bush = 7,
        CandyPine = 8,
        Ruins = 9,
        BalancingRocks = 10,
    }

    public const string UnexpectedWorldMessage = "Trees: unexpected world ";

    [Data] private List<TreeType> _summerlandPhaseTreeTypes = [];
    [Data] private Dictionary<TreeType, SerializableNestedList<Tree>> _data = [];

    public IReadOnlyList<TreeType> SummerlandPhaseTreeTypes => _summerlandPhaseTreeTypes;
    public IReadOnlyDictionary<TreeType, SerializableNestedList<Tree>> Data => _data;

    /// <summary>The tree kind of the current world and phase, or none for a world without trees.</summary>
    public static TreeType? CurrentTreeType()
    {
        switch (LevelController.CurrentWorldName.Value)
        {
            case WorldName.Summerland:
                var types = Instance?._summerlandPhaseTreeTypes;
                if (types is null || types.Count == 0)
                    return null;
                var boss = LevelController.Instance.IsBossTime ? 1 : 0;
                // During boss time the phase counts one lower, and the clamp keeps the index in
                // the list. With three entries, phase 2 at boss time reads index 1, phase 0 at
                // boss time reads 0 and phase 7 reads 2.
                return types[Math.Clamp(GameController.Phase - boss, 0, types.Count - 1)];
            case WorldName.Tropics:
                return TreeType.Palm;
            case WorldName.Ghostland:
                return TreeType.Dead;
            case WorldName.Downhill:
                return TreeType.Spruce;
            default:
                return null;
        }
    }

    public static Tree? GetTemplate()
    {
        if (CurrentTreeType() is not { } type)
        {
            Log.Error(UnexpectedWorldMessage + LevelController.CurrentWorldName.Value.ToString());
            return null;
        }
        // A kind with no entry or an empty list gives null without a log line.
        return Instance is { } data && data._data.TryGetValue(type, out var list) && list.Count > 0 ? list.Random() : null;
    }
}
