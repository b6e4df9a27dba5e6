using Assets.Scripts.Extentions;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

public sealed partial class LevelController
{
    public const string NoPhaseBlocksMessage = "Failed to retrieve phase level block ids";

    // The ids a block is drawn from, filled again for each block.
    private readonly List<int> _blockIds = new(32);
    private Action? _blockLoadFailed;

    // What a placed block becomes to the level. Kept as data, not as a callback: the chain places a
    // block every few seconds, and a callback's closure was made for each.
    private enum BlockRole { None, Cached, Unlockable, Rescue, Boss }

    private readonly record struct Placement(BlockRole Role, WorldName World = default, int Key = 0, FollowerType Captive = default);

    // The block being loaded (one load at a time, as the chain asks for one only when none is under way).
    private Placement _loading;
    private string _loadingPath = "";
    private Vector3 _loadingAt;
    private bool _loadingFills;
    private Action<LevelBlock>? _onBlockLoaded;

    /// <summary>Asks for the next block once the hero has passed the current block's checkpoint.</summary>
    public void BlockCheck()
    {
        var hero = GameController.PlayerCharacter;
        if (hero.IsAlive() && CurrentBlock?.CheckPoint is { } check && hero!.Transform.Position.X > check.Transform.Position.X)
            BlockSet();
    }

    public void BlockSet()
    {
        // While a teleport is under way the level is about to be rebuilt: a block asked for now would
        // join the world being left, and an adventure's part would be spent on it.
        if ((_customAdventure is not null && _customAdventurePartIndex >= _customAdventure.Parts.Count) || _isLoadingBlockAsync || IsTeleporting)
            return;
        _isLoadingBlockAsync = true;
        RemovePrevBlock();
        SetCurrentBlock();
    }

    public void RemovePrevBlock()
    {
        SpawnController?.DespawnEntities();
        if (PreviousBlock.IsAlive())
        {
            if (ReferenceEquals(PreviousBlock, _unlockaleBlockInstance) || ReferenceEquals(PreviousBlock, BossBlock) || ReferenceEquals(PreviousBlock, _replacedBlock)
                || _uncachedBlocks.Contains(PreviousBlock!))
            {
                if (ReferenceEquals(PreviousBlock, _unlockaleBlockInstance))
                    _unlockaleBlockInstance = null;
                if (ReferenceEquals(PreviousBlock, _replacedBlock))
                    _replacedBlock = null;
                _uncachedBlocks.Remove(PreviousBlock!);
                ForgetCached(PreviousBlock!);
                Retire(PreviousBlock!);
            }
            else
            {
                PreviousBlock!.SceneObject.SetActive(false);
            }
        }
        if (CurrentBlock.IsAlive())
            PreviousBlock = CurrentBlock;
    }

    // A cached block destroyed here (the entrance that stood in for an unlockable) must not stay in
    // its cache, where it would keep the whole dead block alive.
    private void ForgetCached(LevelBlock block)
    {
        foreach (var cache in _levelBlocks.Values)
        {
            var found = false;
            var key = 0;
            foreach (var (id, cached) in cache)
                if (ReferenceEquals(cached, block))
                {
                    key = id;
                    found = true;
                    break;
                }
            if (found)
                cache.Remove(key);
        }
    }

    public void SetCurrentBlock()
    {
        LevelBlockReference? reference = null;
        LevelBlock? cached = null;
        var placement = default(Placement);
        var fillEntities = true;
        var world = _currentWorldName.Value;

        if (_customAdventure is not null)
        {
            if (_customAdventurePartIndex >= _customAdventure.Parts.Count)
            {
                _isLoadingBlockAsync = false;
                return;
            }
            var key = CustomAdventureFirstLevelBlockId + _customAdventurePartIndex;
            if (!_levelBlocks[world].TryGetValue(key, out cached))
            {
                reference = _customAdventure.Parts[_customAdventurePartIndex].Random();
                placement = new Placement(BlockRole.Cached, world, key);
            }
            _customAdventurePartIndex++;
        }
        else if (world == WorldName.Summerland)
        {
            if (TryChooseUnlockable(ref reference, ref placement))
            {
                fillEntities = false;
            }
            else if (!(IsBossTime && SetupBossBlockAsync(ref reference, ref placement)))
            {
                if (TryChooseRescueBlock(ref reference, ref placement))
                    fillEntities = false;
                else
                    SetupNextStandartBlockAsync(SummerlandBlockPhase(), ref reference, ref cached, ref placement);
            }
        }
        else if (!(IsBossTime && SetupBossBlockAsync(ref reference, ref placement)))
        {
            SetupNextStandartBlockAsync(-1, ref reference, ref cached, ref placement);
        }

        var exit = PreviousBlock.IsAlive() ? PreviousBlock!.ExitPoint : _summerlandStartBlock?.ExitPoint;
        var position = exit?.Transform.Position ?? Vector3.Zero;
        if (cached.IsAlive())
        {
            Log.Info($"Level block {cached!.SceneObject.Name} reused at x {position.X:0.#}");
            Attach(cached!, placement, position, fillEntities);
        }
        else if (reference is { IsEmpty: false })
        {
            PlaceNew(reference, placement, position, fillEntities);
        }
        else
        {
            // Nothing to place: the chain waits for the next checkpoint test instead of stalling.
            _isLoadingBlockAsync = false;
        }
    }

    private void Attach(LevelBlock block, in Placement placement, Vector3 position, bool fillEntities)
    {
        TakeRole(block, placement);
        CurrentBlock = block;
        block.Transform.Position = position;
        block.SceneObject.SetActive(true);
        if (fillEntities)
            SpawnController?.SetupEntities();
        _isLoadingBlockAsync = false;
    }

    private void PlaceNew(LevelBlockReference reference, in Placement placement, Vector3 position, bool fillEntities)
    {
        _loading = placement;
        _loadingPath = reference.Path;
        _loadingAt = position;
        _loadingFills = fillEntities;
        InstantiateAsync(reference, position, _onBlockLoaded ??= OnBlockLoaded, _blockLoadFailed ??= () => _isLoadingBlockAsync = false);
    }

    private void OnBlockLoaded(LevelBlock block)
    {
        Log.Info($"Level block {_loadingPath} loaded at x {_loadingAt.X:0.#}");
        Attach(block, _loading, _loadingAt, _loadingFills);
    }

    private void TakeRole(LevelBlock block, in Placement placement)
    {
        switch (placement.Role)
        {
            case BlockRole.Cached:
                _levelBlocks[placement.World][placement.Key] = block;
                break;
            case BlockRole.Unlockable:
                _unlockaleBlockInstance = block;
                break;
            case BlockRole.Rescue:
                _followerSaveBlock = block;
                _uncachedBlocks.Add(block);
                // The block frees the kind it was chosen for, whatever other record shares its phase.
                if (block.GetComponentInChildren<Korvane.Level.FollowerSavingScript>(includeInactive: true) is { } rescue)
                    rescue.Captive = placement.Captive;
                break;
            case BlockRole.Boss:
                BossBlock = block;
                _uncachedBlocks.Add(block);
                IsBossTime = false;
                _spawnedBossesCount++;
                break;
        }
    }

    private int SummerlandBlockPhase() =>
        Math.Min(GameController.Phase, (_data.GetValueOrDefault(WorldName.Summerland)?.PhaseBorders.Length ?? 0) - 1);

    // Filled again at each unlockable's choice.
    private List<UnlockableData>? _unlockableCandidates;

    private bool TryChooseUnlockable(ref LevelBlockReference? reference, ref Placement placement)
    {
        var remaining = _remainingBlocksTillUnlockable;
        _remainingBlocksTillUnlockable = remaining - 1;
        if (remaining != 1 || _unlockaleBlockInstance.IsAlive())
            return false;
        var n = Math.Min(GameData.Tower.CurrentLevel.Value + 7, _unlockables.Length);
        if (n <= 0)
            return false;
        UnlockableData chosen;
        if (_isNewUnlockableTime)
        {
            chosen = _unlockables[n - 1];
            _isNewUnlockableTime = false;
        }
        else
        {
            var phase = SummerlandBlockPhase();
            var candidates = _unlockableCandidates ??= new List<UnlockableData>(_unlockables.Length);
            candidates.Clear();
            for (var i = 0; i < n; i++)
                if (_unlockables[i].IsAvailableAtPhase(phase))
                    candidates.Add(_unlockables[i]);
            // None available at this phase: the block comes from the next rule.
            if (candidates.Count == 0)
                return false;
            chosen = candidates.Random();
        }
        reference = chosen.LevelBlock;
        placement = new Placement(BlockRole.Unlockable);
        return true;
    }

    private bool TryChooseRescueBlock(ref LevelBlockReference? reference, ref Placement placement)
    {
        if (!PreviousBlock.IsAlive() || !ReferenceEquals(PreviousBlock, BossBlock))
            return false;
        var phase = GameController.Phase;
        FollowerData? follower = null;
        foreach (var data in FollowersData.Data.Values)
            if (data.ObtainingType == FollowerObtainingType.StrictPhase && data.Phase == phase && !GameData.Followers.GetIsFollowerAvailable(data.FollowerType))
            {
                follower = data;
                break;
            }
        if (follower is null && phase <= 6)
            foreach (var data in FollowersData.Data.Values)
                if (data.ObtainingType == FollowerObtainingType.StrictPhase && data.Phase + 1 == phase && !GameData.Followers.GetIsFollowerAvailable(data.FollowerType))
                {
                    follower = data;
                    break;
                }
        if (follower is null || follower.RescueBlock.IsEmpty)
            return false;
        reference = follower.RescueBlock;
        placement = new Placement(BlockRole.Rescue, Captive: follower.FollowerType);
        return true;
    }

    /// <summary>The world's next boss block; false (and no boss due) when the world has none.</summary>
    private bool SetupBossBlockAsync(ref LevelBlockReference? reference, ref Placement placement)
    {
        var bosses = CurrentWorldData?.BossLevelBlockReferences ?? [];
        if (bosses.Length == 0)
        {
            IsBossTime = false;
            return false;
        }
        reference = bosses[Math.Min(_spawnedBossesCount, bosses.Length - 1)];
        placement = new Placement(BlockRole.Boss);
        return true;
    }

    private void SetupNextStandartBlockAsync(int phase, ref LevelBlockReference? reference, ref LevelBlock? cached, ref Placement placement)
    {
        var world = _currentWorldName.Value;
        var data = CurrentWorldData;
        if (data is null)
        {
            Log.Error($"No world data for {world}", this);
            return;
        }
        if (phase == -1)
        {
            if (world == WorldName.Downhill && !GameData.Tutorial.Downhill.IsIceObstacleTutorialComplete)
            {
                phase = 0;
            }
            else
            {
                var points = (int)GameController.Points;
                for (var i = 0; i < data.PhaseBorders.Length; i++)
                    if (points > data.PhaseBorders[i])
                        phase = i;
            }
        }
        var ids = data.GetPhaseLevelBlockIds(phase, _currentBlockId, _blockIds);
        if (ids.Count == 0)
        {
            Log.Error(NoPhaseBlocksMessage, this);
            AnyOtherBlockIds(data, ids);
            if (ids.Count == 0)
                return;
        }
        _currentBlockId = ids.Random();
        if (_levelBlocks[world].TryGetValue(_currentBlockId, out var instance) && ObjectExtensions.IsAlive(instance))
        {
            if (!ReferenceEquals(instance, PreviousBlock))
            {
                cached = instance;
                return;
            }
            // The only block left is the one the hero stands on: a fresh copy takes its place in the cache.
            _replacedBlock = instance;
        }
        reference = data.LevelBlockReferences[_currentBlockId];
        placement = new Placement(BlockRole.Cached, world, _currentBlockId);
    }

    // Bad editor data must not stall the chain: any other standard block, the current one only if it is the only one.
    private void AnyOtherBlockIds(WorldData data, List<int> ids)
    {
        ids.Clear();
        for (var i = 0; i < data.LevelBlockReferences.Length; i++)
            if (i != _currentBlockId)
                ids.Add(i);
        if (ids.Count == 0 && data.LevelBlockReferences.Length > 0)
            ids.Add(0);
    }

    /// <summary>Loads the block template over the next frames and places a copy; one load at a time.</summary>
    public static void InstantiateAsync(LevelBlockReference reference, Vector3? position, Action<LevelBlock>? callback, Action? failed = null)
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running");
        if (HasInstance)
            Instance.KeepTemplate(reference);
        var load = s_load ??= new PendingLoad();
        load.Request = runtime.Assets.LoadAsync(reference.Path, reference.AssetType, load.Spare);
        load.Spare = null;
        load.Runtime = runtime;
        load.Path = reference.Path;
        load.Position = position;
        load.Callback = callback;
        load.Failed = failed;
        DelayedCalls.AfterConditionInvalid(ref _asyncLoadingDelayedCall, load.Loading, load.Done);
    }

    // The one load under way, made once: a new load stops the one before (its delayed call is the same
    // handle), so one holder serves them all, where each load made its closures.
    private static PendingLoad? s_load;

    private sealed class PendingLoad
    {
        public AssetRequest? Request;
        // The last load's request, done: the next load starts it over.
        public AssetRequest? Spare;
        public Runtime? Runtime;
        public string Path = "";
        public Vector3? Position;
        public Action<LevelBlock>? Callback;
        public Action? Failed;
        public readonly Func<bool> Loading;
        public readonly Action Done;

        public PendingLoad()
        {
            Loading = () => !Request!.IsDone;
            Done = Place;
        }

        private void Place()
        {
            var (request, runtime, path, position, callback, failed) = (Request!, Runtime!, Path, Position, Callback, Failed);
            // Let go before the callback runs: it may ask for the next load.
            (Request, Spare, Runtime, Callback, Failed) = (null, request, null, null, null);
            if (request.Asset is not LevelBlock template)
            {
                Log.Error($"Level block '{path}' could not be loaded");
                failed?.Invoke();
                return;
            }
            if (callback is null)
                return;
            var at = position ?? template.Transform.Position;
            var block = (HasInstance ? Instance.TakeRetired(template.SceneObject, at) : null)
                ?? runtime.Instantiate(template.SceneObject, at, Quaternion.Identity).GetComponent<LevelBlock>()!;
            callback(block);
        }
    }

    public void OnPhaseDataUpdated()
    {
        var phase = GameController.Phase;
        if (phase < 2 || (phase % 2 == 0 && phase < 7))
            return;
        var world = _currentWorldName.Value;
        if (world is not (WorldName.Summerland or WorldName.Tropics or WorldName.Ghostland or WorldName.Jotunheim))
            return;
        IsBossTime = true;
        if (world == WorldName.Summerland)
            _remainingBlocksTillUnlockable = _unlockableSpawnOffset.GetValue();
    }
}
