using System.Numerics;
using Korvane.Engine;
using Korvane.Level.Chests;
using Assets.Scripts.Game;

/// <summary>
/// Fills each new block of the chain: one entity at most per entity point (the first rule that
/// applies: locked chest, tower-skin part, due weapon chest, due spell scroll, then rabbits, a world
/// bonus or a monster of the phase) and a coin group on some gold points. It remembers what it put
/// on which block, so a block leaving the chain hands its entities back.
/// </summary>
public sealed partial class SpawnController : Behaviour
{
    public const string ReleaseDestroyedMessage = "Failed to release entity: it's destroyed";
    private const float VolcanoGoldProbability = 1f;
    private const float GoldProbability = 0.15f;

    [Data] private Dictionary<WorldName, WorldSpawnData> _data = [];
    [Data] private float _rabbitsSpawnProbability;
    [Data] private RandomInt32Range _rabbitsSpawnCount = new(1, 3);
    [Data] private RandomSingleRange _rabbitsSpawnXOffset = new();
    [Data] private Entity? _rabbitsSpawnTemplate;
    [Data] private WeaponChest? _weaponChest;
    [Data] private Entity? _spellItem;
    [Data] private Entity? _coinGroup;

    private static readonly Dictionary<LevelBlock, List<Entity>> _spawnedEntities = new(ReferenceEqualityComparer.Instance);
    // A reset's lists, emptied, for the next round's blocks: each block's first placing made its list and grew it.
    private static readonly Stack<List<Entity>> SpareLists = new();

    public bool IsChestTime { get; set; }

    internal Dictionary<WorldName, WorldSpawnData> Data => _data;

    internal void SetUp(float rabbitsProbability, RandomInt32Range rabbitsCount, RandomSingleRange rabbitsXOffset, Entity? rabbit, Entity? spellItem, Entity? coinGroup)
    {
        _rabbitsSpawnProbability = rabbitsProbability;
        _rabbitsSpawnCount = rabbitsCount;
        _rabbitsSpawnXOffset = rabbitsXOffset;
        _rabbitsSpawnTemplate = rabbit;
        _spellItem = spellItem;
        _coinGroup = coinGroup;
    }

    internal static void ResetState()
    {
        _spawnedEntities.Clear();
        SpareLists.Clear();
    }

    internal WeaponChest? WeaponChestTemplate
    {
        get => _weaponChest;
        set => _weaponChest = value;
    }

    public bool IsScrollTime { get; set; }

    /// <summary>The entities placed per block and not yet taken again from the pool.</summary>
    public static IReadOnlyDictionary<LevelBlock, List<Entity>> SpawnedEntities => _spawnedEntities;

    private static LevelController Level => LevelController.Instance;

    public void SetupEntities()
    {
        if (Level.CurrentBlock is not { } block)
            return;
        if (!_spawnedEntities.ContainsKey(block))
            _spawnedEntities[block] = SpareLists.TryPop(out var spare) ? spare : [];
        MonstersSet();
        GoldSet();
    }

    /// <summary>An active instance from the entity pool, no longer listed for a block it served before.</summary>
    public static Entity GetEntity(Entity template, Vector3 position, Quaternion rotation) =>
        EntitiesPool.GetInstance(template, position, rotation, activateInstance: true);

    // The lists are process-wide, so they watch the pool once for the whole process.
    static SpawnController() => EntitiesPool.InstanceTaken += OnInstanceTaken;

    // Whoever takes an instance from the pool now owns it: a block it served before must not hand it back.
    private static void OnInstanceTaken(IPoolableObject instance)
    {
        if (_spawnedEntities.Count == 0 || instance is not Entity entity)
            return;
        foreach (var list in _spawnedEntities.Values)
            list.Remove(entity);
    }

    public void MonstersSet()
    {
        var block = Level.CurrentBlock!;
        var list = _spawnedEntities[block];
        var world = LevelController.CurrentWorldName.Value;
        var points = block.EntitySpawnPoints;
        for (var i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (point is null)
                continue;
            var position = point.Position;
            if (LockedChestsSpawner.Instance.RequestChest() is { } lockedChest)
            {
                Place(list, lockedChest, position);
                continue;
            }
            if (TowerSkinPart(world) is { } part)
            {
                Place(list, part, position);
                continue;
            }
            if (IsChestTime && world != WorldName.NightBalloonsParade && _weaponChest is not null)
            {
                Place(list, _weaponChest, position);
                IsChestTime = false;
                continue;
            }
            if (IsScrollTime && world != WorldName.NightBalloonsParade && _spellItem is not null)
            {
                Place(list, _spellItem, position);
                IsScrollTime = false;
                continue;
            }
            if (_data.TryGetValue(world, out var data))
                PlaceWorldEntity(list, data, world, position);
        }
    }

    public void GoldSet()
    {
        if (_coinGroup is null)
            return;
        var block = Level.CurrentBlock!;
        var list = _spawnedEntities[block];
        var probability = LevelController.CurrentWorldName.Value == WorldName.Volcano ? VolcanoGoldProbability : GoldProbability;
        foreach (var point in block.GoldSpawnPoints)
        {
            if (point is null || GameRandom.Range(0f, 1f) >= probability)
                continue;
            var group = GetEntity(_coinGroup, point.Position, Quaternion.Identity);
            list.Add(group);
            group.Transform.SetParent(point, worldPositionStays: true);
        }
    }

    public void DespawnEntities()
    {
        if (Level.PreviousBlock is { } previous && _spawnedEntities.TryGetValue(previous, out var list))
            Despawn(list);
    }

    public void ResetEntities()
    {
        foreach (var list in _spawnedEntities.Values)
            Despawn(list);
        foreach (var list in _spawnedEntities.Values)
        {
            list.Clear();
            SpareLists.Push(list);
        }
        _spawnedEntities.Clear();
    }

    private static void Despawn(List<Entity> list)
    {
        foreach (var entity in list)
        {
            if (!entity.IsAlive())
            {
                Log.Error(ReleaseDestroyedMessage);
                continue;
            }
            entity.TryDespawn(true);
        }
    }

    private static void Place(List<Entity> list, Entity template, Vector3 position) =>
        list.Add(GetEntity(template, position, Quaternion.Identity));

    private void PlaceWorldEntity(List<Entity> list, WorldSpawnData data, WorldName world, Vector3 position)
    {
        var roll = GameRandom.Range(0, 100);
        if (world == WorldName.Summerland)
        {
            if (roll < _rabbitsSpawnProbability && _rabbitsSpawnTemplate is not null)
            {
                var count = _rabbitsSpawnCount.GetValue();
                for (var i = 0; i < count; i++)
                    Place(list, _rabbitsSpawnTemplate, position + new Vector3(_rabbitsSpawnXOffset.GetValue(), 0f, 0f));
                return;
            }
            PlacePhaseEntity(list, data, GameController.Phase, position);
            return;
        }
        if (data.BonusEntity is { } bonus && data.BonusEntityChance > roll)
        {
            Place(list, bonus, position + bonus.Transform.LocalPosition);
            return;
        }
        var points = (int)GameController.Points;
        PlacePhaseEntity(list, data, points < 100 ? 0 : points < 200 ? 1 : 2, position);
    }

    // Editor data can fall short of a phase; an empty or missing list places nothing rather than failing.
    private static void PlacePhaseEntity(List<Entity> list, WorldSpawnData data, int phase, Vector3 position)
    {
        if (phase < 0 || phase >= data.PhaseData.Count)
            return;
        var entities = data.PhaseData[phase].Entities;
        if (entities.Count == 0)
            return;
        Place(list, entities[GameRandom.Range(0, entities.Count)], position);
    }

    private static Entity? TowerSkinPart(WorldName world)
    {
        foreach (var skin in Korvane.TowerComponents.TowerSkinsData.Data)
        {
            if (GameData.Tower.GetSkinData(skin.Id).CollectedPartsCount >= skin.RequiredCollectablePartsCount || skin.SpawnWorld != world)
                continue;
            if (GameRandom.Range(0f, 1f) < skin.SpawnProbability && skin.CollectableItemTemplate is { } template)
                return template;
        }
        return null;
    }
}
