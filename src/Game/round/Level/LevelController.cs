using System.Collections;
using Assets.Scripts.Extentions;
using Assets.Scripts.Shop;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Level;
using Korvane.Objectives.Quests;
using Korvane.Units.Followers;
using Korvane.Units.Monsters;

/// <summary>
/// Builds the level while the hero runs: two blocks are live, <see cref="CurrentBlock"/> (the newest)
/// and <see cref="PreviousBlock"/> (the one the hero crosses). Passing the current block's checkpoint
/// retires the previous block and attaches the next at the exit point. Split by concern: the chain
/// (.Chain), the reset and the caches (.Reset), intros and synchronous loads (.Intro).
/// </summary>
public sealed partial class LevelController : SceneSingleton<LevelController>
{
    public const int InitialLevelBlocksId = 547;
    public const int CustomAdventureFirstLevelBlockId = 1000;

    [Data] private CameraMover? _cameraMover;
    [Data] private LevelBlock? _summerlandStartBlock;
    [Data] private Dictionary<WorldName, WorldData> _data = [];
    [Data] private UnlockableData[] _unlockables = [];
    [Data] private RandomInt32Range _unlockableSpawnOffset = new(8, 12);
    [Data] private SpellIntroLevelBlockReference _spellBlock = new();
    // How far below the lowest live block a hero is lost for good, whatever a block's own fall zones miss.
    [Data] private float _killPlaneDepth = 40f;
    private readonly List<BackgroundObject> _backgroundObjects = [];

    // Block cache: world -> key -> instance (standard ids, the entrance key, adventure part keys).
    private readonly Dictionary<WorldName, Dictionary<int, LevelBlock>> _levelBlocks = [];
    private int _spawnedBossesCount;
    private int _currentBlockId = -1;
    [Data] public SpawnController? SpawnController;
    [Data] private Cloud[] _clouds = [];
    private LevelBlock? _unlockaleBlockInstance;
    private LevelBlock? _followerSaveBlock;
    // A cached block that a fresh copy replaced in the cache while the hero stood on it; dropped when left.
    private LevelBlock? _replacedBlock;
    // Boss, rescue and unlockable blocks in the chain: made for one pass, destroyed when they leave it.
    private readonly List<LevelBlock> _uncachedBlocks = [];
    private bool _isNewUnlockableTime;
    private int _introBlockN;

    /// <summary>The intro number last shown; the camera's arrival at the intro block sets it to 0.</summary>
    public int IntroBlockNumber { get => _introBlockN; set => _introBlockN = value; }
    [Data] private SceneObject? _ghostvilleBatsParticles;
    private static Observable<WorldName> _currentWorldName = new(WorldName.Summerland);
    private LevelAttachedObject? _levelAttachedObject;
    // With room for every world's: a reset keeping one grows nothing.
    private readonly Dictionary<SceneObject, LevelAttachedObject> _attachedKept = new(4, ReferenceEqualityComparer.Instance);
    public List<SceneObject> ObjectsToDestroy { get; } = [];
    [Data] private SpriteRenderer? _skyBackground;
    private int _remainingBlocksTillUnlockable;
    private int _customAdventurePartIndex = -1;
    private static CustomAdventure? _customAdventure;
    private bool _isLoadingBlockAsync;
    private static DelayedCallHandle _asyncLoadingDelayedCall;
    private bool _isSpecialIntro;
    // Templates of every world's blocks and scenery: kept built through round resets (there are only
    // so many), let go with the level.
    private readonly HashSet<(string, Type)> _keptTemplates = [];
    // Frames after the level's start before the round's content is preloaded: the start's own loads go first.
    private const int RoundContentPreloadFrames = 60;
    // The chain's block in play and the one left behind: both hold what was placed on them.
    private const int BlocksInPlay = 2;
    private DelayedCallHandle _roundContentPreloadCall;
    // Every block's first copy is made ahead, a few a frame once its template is built: a first pass
    // over a block, or a first trip to a world, then places a copy instead of making one. None a
    // frame copies nothing ahead.
    [Data] private int _blockCopiesAheadPerFrame = 2;
    // Frames after the preload starts before the copies do: a window's first collection after the
    // scene comes in then finds its objects settled instead of moving them with the copies.
    [Data] private int _blockCopiesAheadDelayFrames = 240;
    private readonly List<AssetReference> _blocksToCopy = [];
    // Blocks a round in Summerland places (every round plays there): what their spawners place is copied
    // ahead too; other worlds' are met only on a trip there.
    private readonly HashSet<string> _summerlandBlocks = [];
    private DelayedCallHandle _blockCopiesCall;

    public LevelController()
    {
        foreach (var world in WorldOrder)
            _levelBlocks[world] = [];
    }

    // The order the caches are made in, and cleared in.
    private static readonly WorldName[] WorldOrder =
    [
        WorldName.Summerland, WorldName.Volcano, WorldName.Tropics, WorldName.Ghostland,
        WorldName.Downhill, WorldName.Jotunheim, WorldName.NightBalloonsParade,
    ];

    public static Observable<WorldName> CurrentWorldName => _currentWorldName;

    /// <summary>The world whose highscore a round counts for: Summerland while a custom adventure runs.</summary>
    public static WorldName CurrentNoAdventureWorldName => _customAdventure is not null ? WorldName.Summerland : _currentWorldName.Value;

    public static bool IsWorldWithInfiniteRevives => _currentWorldName.Value != WorldName.Summerland && _customAdventure is null;

    public LevelBlock? PreviousBlock { get; set; }
    public LevelBlock? CurrentBlock { get; set; }
    public IntroLevelBlock? IntroBlock { get; private set; }
    public bool IsBossTime { get; set; }
    public LevelBlock? BossBlock { get; private set; }
    public Transform CachedTransform { get; private set; } = null!;
    public CameraMover? CameraMover => _cameraMover;
    public IReadOnlyList<Cloud> Clouds => _clouds;
    public IReadOnlyDictionary<WorldName, WorldData> Data => _data;
    public bool IsLoadingBlock => _isLoadingBlockAsync;
    public int RemainingBlocksTillUnlockable => _remainingBlocksTillUnlockable;
    public Transform? CurrentCheckPointTransform => CurrentBlock?.CheckPoint?.Transform;
    public float CurSpeed => _cameraMover?.CurSpeed ?? 0f;

    public bool _isGameOver
    {
        set
        {
            if (_cameraMover is not null)
                _cameraMover.IsGameOver = value;
        }
    }

    /// <summary>The height below which a falling hero dies: well under every live block, or none without one.</summary>
    public float KillPlaneY
    {
        get
        {
            var lowest = float.PositiveInfinity;
            Lower(ref lowest, CurrentBlock);
            Lower(ref lowest, PreviousBlock);
            Lower(ref lowest, _summerlandStartBlock);
            Lower(ref lowest, IntroBlock);
            return float.IsPositiveInfinity(lowest) ? float.NegativeInfinity : lowest - _killPlaneDepth;
        }
    }

    private static void Lower(ref float lowest, LevelBlock? block)
    {
        if (block.IsAlive() && block!.SceneObject.ActiveInHierarchy)
            lowest = MathF.Min(lowest, block.Transform.Position.Y);
    }

    public WorldData? CurrentWorldData => _data.GetValueOrDefault(_currentWorldName.Value);

    /// <summary>The cached blocks of a world, by key.</summary>
    public IReadOnlyDictionary<int, LevelBlock> CachedBlocks(WorldName world) => _levelBlocks[world];

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(Instance, this))
            return;
        foreach (var follower in FollowersData.Data.Values)
        {
            PreloadBlock(follower.IntroBlock);
            PreloadBlock(follower.RescueBlock);
        }
        _roundContentPreloadCall = DelayedCalls.Instance.AfterFrames(RoundContentPreloadFrames, PreloadRoundContent);
        _currentWorldName.Value = WorldName.Summerland;
        _currentBlockId = -1;
        CurrentBlock = _summerlandStartBlock;
        SetSky(WorldName.Summerland);
        _remainingBlocksTillUnlockable = _unlockableSpawnOffset.GetValue();
        CachedTransform = Transform;
        GameController.Reset += GameControllerOnReset;
        GameController.PhaseDataUpdated += OnPhaseDataUpdated;
        GameData.Tower.CurrentLevel.Changed += CurrentLevelOnChanged;
        Portal.Activated += PortalOnActivated;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameController.Reset -= GameControllerOnReset;
        GameController.PhaseDataUpdated -= OnPhaseDataUpdated;
        GameData.Tower.CurrentLevel.Changed -= CurrentLevelOnChanged;
        Portal.Activated -= PortalOnActivated;
        DelayedCalls.Stop(ref _asyncLoadingDelayedCall);
        DelayedCalls.Stop(ref _roundContentPreloadCall);
        DelayedCalls.Stop(ref _blockCopiesCall);
        StopTeleport();
        if (Runtime is { } runtime)
            foreach (var (path, type) in _keptTemplates)
                runtime.Assets.Release(path, type);
        _keptTemplates.Clear();
    }

    // Parsed on a worker thread and built a few per frame: a world's templates never stall one frame.
    private void Preload(AssetReference reference)
    {
        // One kept already is built, or on its way: worlds and adventures share blocks.
        if (KeepTemplate(reference))
            Runtime!.Assets.Preload(reference.Path, reference.AssetType);
    }

    private void PreloadBlock(AssetReference reference, bool elsewhere = false)
    {
        if (!reference.IsEmpty && !_keptTemplates.Contains((reference.Path, reference.AssetType)))
            _blocksToCopy.Add(reference);
        if (!elsewhere && !reference.IsEmpty)
            _summerlandBlocks.Add(reference.Path);
        Preload(reference);
    }

    private IEnumerator CopyBlocksAhead()
    {
        // None a frame: nothing is copied ahead.
        if (_blockCopiesAheadPerFrame <= 0)
            yield break;
        for (var i = 0; i < _blockCopiesAheadDelayFrames; i++)
            yield return null;
        var runtime = Runtime!;
        var assets = runtime.Assets;
        var made = 0;
        var next = 0;
        var entities = new List<(Entity Template, int Count)>();
        var goldPoints = 0;
        while (next < _blocksToCopy.Count)
        {
            var reference = _blocksToCopy[next];
            if (!assets.IsLoaded(reference.Path, reference.AssetType))
            {
                // Still being built: its turn comes when it is. One that failed to build is left to its first use.
                if (assets.IsLoadingAhead)
                {
                    yield return null;
                    continue;
                }
                next++;
                continue;
            }
            next++;
            if (assets.Load(reference.Path, reference.AssetType) is not Component template || runtime.CopiesAheadOf(template.SceneObject) > 0
                || IsCached(template.SceneObject))
                continue;
            runtime.CopyAhead(template.SceneObject);
            if (template is LevelBlock block)
                goldPoints = Math.Max(goldPoints, block.GoldSpawnPoints.Count);
            if (_summerlandBlocks.Contains(reference.Path))
                NoteCertainEntities(template.SceneObject, entities);
            if (++made % _blockCopiesAheadPerFrame == 0)
                yield return null;
        }
        _blocksToCopy.Clear();
        // What Summerland blocks' own spawners place on their first pass is made from the pool, and so is
        // what the spawn rules draw for the block in play and the one left behind (coin groups for their
        // gold points), and what those entities place in turn: copied the same way.
        SpawnController?.AddKindsToCopyAhead(entities, BlocksInPlay, BlocksInPlay * goldPoints);
        for (var i = 0; i < entities.Count; i++)
            NoteCertainEntities(entities[i].Template.SceneObject, entities, entities[i].Count);
        foreach (var (entity, count) in entities)
        {
            // A cage's first stays copy its follower: none made yet, those are copied too.
            if (entity is FollowerCage { FollowerTemplate: { } follower } && EntitiesPool.InstancesOf(entity) == 0 && !follower.IsInPlay)
                for (var n = runtime.CopiesAheadOf(follower); n < FollowerCage.FollowersOfANewCage * count; n++)
                {
                    runtime.CopyAhead(follower);
                    if (++made % _blockCopiesAheadPerFrame == 0)
                        yield return null;
                }
            if (!IsOwnTemplate(entity))
                continue;
            if (EntitiesPool.HasInstance)
                EntitiesPool.Reserve(entity, count);
            for (var n = runtime.CopiesAheadOf(entity.SceneObject) + EntitiesPool.InstancesOf(entity); n < count; n++)
            {
                runtime.CopyAhead(entity.SceneObject);
                if (++made % _blockCopiesAheadPerFrame == 0)
                    yield return null;
            }
        }
        // What the hero's first death and first fright make (kept for the next ones after), and what those
        // entities' own play copies first (a blast, a bonus's effect), copied the same way.
        var effects = new List<SceneObject>();
        GameController.PlayerCharacter?.AddDeathCopies(effects);
        foreach (var (entity, _) in entities)
            foreach (var part in entity.GetComponentsInChildren<IMakesCopies>(includeInactive: true))
                part.AddCopied(effects);
        foreach (var effect in effects)
        {
            if (runtime.CopiesAheadOf(effect) + runtime.KeptFor(effect) > 0)
                continue;
            runtime.CopyAhead(effect);
            if (++made % _blockCopiesAheadPerFrame == 0)
                yield return null;
        }
        // Particle buffers for the systems play has made so far (the hero's, the first blocks'), as the scene's arrival made them for its own.
        runtime.GetSystem<ParticleSimulation>()?.MakeSparesAhead();
        // The scenery a first trip to a world makes ready in the pool, copied the same way.
        if (!LevelObjectsPool.HasInstance)
            yield break;
        var missing = new List<(SceneObject Template, int Count)>();
        LevelObjectsPool.Instance.AddMissingInstances(missing);
        foreach (var (template, count) in missing)
            for (var n = runtime.CopiesAheadOf(template); n < count; n++)
            {
                runtime.CopyAhead(template);
                if (++made % _blockCopiesAheadPerFrame == 0)
                    yield return null;
            }
    }

    // The most of each template one block's (or entity's) spawners place for certain, and what its
    // parts may place as they play: a second block of the same goes on taking them from the pool,
    // where the first block's wait once it leaves.
    // An entity placed more than once at a time places as many times what its spawners and parts place.
    private static void NoteCertainEntities(SceneObject block, List<(Entity Template, int Count)> needs, int times = 1)
    {
        var spawners = block.GetComponentsInChildren<IEntitySpawner>(includeInactive: true);
        for (var s = 0; s < spawners.Length; s++)
        {
            if (spawners[s].CertainTemplate is not { } template || !IsOwnTemplate(template) || CountOf(spawners, template, 0, s) > 0)
                continue;
            IPlacesEntities.Note(needs, template, times * CountOf(spawners, template, s, spawners.Length));
        }
        var placed = new List<(Entity Template, int Count)>();
        foreach (var part in block.GetComponentsInChildren<IPlacesEntities>(includeInactive: true))
            part.AddPlaced(placed);
        foreach (var (template, count) in placed)
            IPlacesEntities.Note(needs, template, times * count);
    }

    // One inside a block is copied with it: only templates of their own are the pool's to share.
    private static bool IsOwnTemplate(Entity template) => template.Transform.Parent is null && !template.SceneObject.IsInPlay;

    private static int CountOf(IEntitySpawner[] spawners, Entity template, int from, int to)
    {
        var count = 0;
        for (var i = from; i < to; i++)
            if (ReferenceEquals(spawners[i].CertainTemplate, template))
                count++;
        return count;
    }

    // A standard block placed already stays cached: it needs no copy of its own.
    private bool IsCached(SceneObject template)
    {
        foreach (var cache in _levelBlocks.Values)
            foreach (var block in cache.Values)
                if (block.IsAlive() && ReferenceEquals(block.SceneObject.Origin, template))
                    return true;
        return false;
    }

    /// <summary>True when the template was not kept yet.</summary>
    private bool KeepTemplate(AssetReference reference)
    {
        if (reference.IsEmpty || !_keptTemplates.Add((reference.Path, reference.AssetType)))
            return false;
        Runtime!.Assets.Keep(reference.Path, reference.AssetType);
        return true;
    }

    // Every world's blocks and scenery, built a few a frame from the start and kept: a first trip to
    // a world then reads and builds nothing (its dozens of templates at once made a frame of 10-40 ms).
    private void PreloadRoundContent()
    {
        foreach (var world in WorldOrder)
        {
            if (_data.GetValueOrDefault(world) is not { } data)
                continue;
            var elsewhere = world != WorldName.Summerland;
            PreloadBlock(data.InitialLevelBlockReference, elsewhere);
            foreach (var block in data.LevelBlockReferences)
                PreloadBlock(block, elsewhere);
            foreach (var boss in data.BossLevelBlockReferences)
                PreloadBlock(boss, elsewhere);
            foreach (var background in data.BackgroundObjectReferences)
                Preload(background);
        }
        if (CustomAdventures.Instance is { } adventures)
            foreach (var adventure in adventures.All)
            {
                PreloadBlock(adventure.InitiaLevelBlockReference, elsewhere: true);
                foreach (var part in adventure.Parts)
                    foreach (var block in part)
                        PreloadBlock(block, elsewhere: true);
            }
        foreach (var unlockable in _unlockables)
            PreloadBlock(unlockable.LevelBlock);
        PreloadBlock(_spellBlock);
        // Data a round reads on first use: the spells' dozens of files made a frame of 40 ms.
        var assets = Runtime!.Assets;
        SpellsData.Preload(assets);
        MonstersData.Preload(assets);
        RabbitsData.Preload(assets);
        QuestsDescriptions.Preload(assets);
        ShopItems.Preload(assets);
        DelayedCalls.Run(ref _blockCopiesCall, CopyBlocksAhead);
    }

    private void CurrentLevelOnChanged(SecureInt32 level) => _isNewUnlockableTime = true;

    private void SetSky(WorldName world)
    {
        if (_skyBackground is not null && _data.TryGetValue(world, out var data) && data.SkyBackgroundSprite is { } sky
            && !ReferenceEquals(_skyBackground.Sprite, sky))
            _skyBackground.Sprite = sky;
    }

    /// <summary>Forgets the process-wide level state (a fresh run of the game, a test).</summary>
    internal static void ResetState()
    {
        // A fresh value: the listeners of an earlier run (its heroes, its throwers) go with it.
        _currentWorldName = new Observable<WorldName>(WorldName.Summerland);
        _customAdventure = null;
        _asyncLoadingDelayedCall = default;
        s_load = null;
    }
}
