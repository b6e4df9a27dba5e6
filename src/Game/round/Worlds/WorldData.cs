using System.Numerics;
using Korvane.Engine;
using Korvane.Level;

namespace Korvane.Game;

/// <summary>One world's description: its entrance, sky, phase borders, standard and boss blocks and background objects.</summary>
public class WorldData
{
    [Data] private WorldEntranceLevelBlockReference _initialLevelBlock = new();
    [Data] private Sprite? _skyBackgroundSprite;
    [Data] private LevelAttachedObject? _levelAttachedObject;
    [Data] private int[] _phaseBorders = [];
    [Data] private LevelBlockReference[] _levelBlocks = [];
    [Data] private Vector3 _backgroundObjectsOffset;
    [Data] private BackgroundObjectReference[] _backgroundObjects = [];
    [Data] private LevelBlockReference[] _bossLevelBlocks = [];

    // Bit p of entry i: block i may appear in phase p; -1 (all bits) means every phase.
    [Data] private int[] _phaseBlockMap = [];
    [Data] private CustomAdventurePortal? _portal;

    public WorldData()
    {
    }

    /// <summary>A world made in code (tests, tools).</summary>
    public WorldData(LevelBlockReference[] levelBlocks, int[] phaseBlockMap, int[]? phaseBorders = null, LevelBlockReference[]? bossLevelBlocks = null)
    {
        _levelBlocks = levelBlocks;
        _phaseBlockMap = phaseBlockMap;
        _phaseBorders = phaseBorders ?? [];
        _bossLevelBlocks = bossLevelBlocks ?? [];
    }

    public WorldEntranceLevelBlockReference InitialLevelBlockReference => _initialLevelBlock;
    public Sprite? SkyBackgroundSprite => _skyBackgroundSprite;
    public LevelAttachedObject? LevelAttachedObject => _levelAttachedObject;
    public int[] PhaseBorders => _phaseBorders;
    public LevelBlockReference[] LevelBlockReferences => _levelBlocks;
    public Vector3 BackgroundObjectsOffset => _backgroundObjectsOffset;
    public BackgroundObjectReference[] BackgroundObjectReferences => _backgroundObjects;
    public LevelBlockReference[] BossLevelBlockReferences => _bossLevelBlocks;
    public CustomAdventurePortal? Portal => _portal;

    /// <summary>The standard blocks allowed in the phase, in id order, without <paramref name="excludeId"/>.</summary>
    public List<int> GetPhaseLevelBlockIds(int phase, int excludeId) => GetPhaseLevelBlockIds(phase, excludeId, []);

    /// <summary>Fills <paramref name="ids"/> (cleared first) with the phase's block ids and returns it.</summary>
    public List<int> GetPhaseLevelBlockIds(int phase, int excludeId, List<int> ids)
    {
        ids.Clear();
        var bit = 1 << (((phase % 32) + 32) % 32);
        var count = Math.Min(_levelBlocks.Length, _phaseBlockMap.Length);
        for (var i = 0; i < count; i++)
            if (i != excludeId && (_phaseBlockMap[i] & bit) != 0)
                ids.Add(i);
        return ids;
    }
}
