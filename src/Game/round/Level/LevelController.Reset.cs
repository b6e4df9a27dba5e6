/*
 * Takes the level back to a clean state, for a new round or for a move to another world.
 * GameControllerOnReset does the whole job: it stops a running teleport, calls ResetWorld and
 * makes Summerland's start block current again. ResetWorld alone is also the first step of
 * PrepareWorld, which then builds the target world. Blocks leave mostly through Retire, which may
 * keep them for later, and background objects go back to the pool they came from. While the
 * initial tutorial is incomplete, both resets stop partway.
 */
using Assets.Scripts.Extentions;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

public sealed partial class LevelController
{
    public void GameControllerOnReset()
    {
        StopTeleport();
        // Runs while the adventure and the world's name are still those being left, because Retire
        // decides by them what to keep. The name must change before ClearLevelBlocks, which spares
        // the current world's cache: here Summerland's.
        ResetWorld();
        _customAdventure = null;
        _customAdventurePartIndex = -1;
        _currentWorldName.Value = WorldName.Summerland;
        ClearLevelBlocks();
        LetGoOfAttached();
        // ResetWorld has just switched the current block off; where that was the start block, this
        // brings it back.
        _summerlandStartBlock?.SceneObject.SetActive(true);
        if (!GameData.Tutorial.IsInitialTutorialComplete)
            return;
        // Without this check EndIntro would run with _introBlockN at 0 and put off the next
        // follower intro by a day, though none was on show.
        if (IntroBlock.IsAlive())
            EndIntro();
        _spawnedBossesCount = 0;
        _currentBlockId = -1;
        _remainingBlocksTillUnlockable = _unlockableSpawnOffset.GetValue();
        CurrentBlock = _summerlandStartBlock;
    }

    public void ResetWorld()
    {
        // A block still loading belongs to the world being left: it must never become the current one.
        DelayedCalls.Stop(ref _asyncLoadingDelayedCall);
        _isLoadingBlockAsync = false;
        _ghostvilleBatsParticles?.SetActive(false);
        foreach (var o in ObjectsToDestroy)
            if (o.IsAlive())
                o.SafeDestroy();
        ObjectsToDestroy.Clear();
        SpawnController?.ResetEntities();
        // Only switched off: CurrentBlock goes on naming it until the caller sets another.
        if (CurrentBlock.IsAlive())
            CurrentBlock!.SceneObject.SetActive(false);
        if (PreviousBlock.IsAlive())
            PreviousBlock!.SceneObject.SetActive(false);
        _remainingBlocksTillUnlockable = 0;
        if (_replacedBlock.IsAlive())
            Retire(_replacedBlock!);
        _replacedBlock = null;
        if (_unlockaleBlockInstance.IsAlive())
            Retire(_unlockaleBlockInstance!);
        _unlockaleBlockInstance = null;
        SetSky(WorldName.Summerland);
        if (!GameData.Tutorial.IsInitialTutorialComplete)
            return;
        IsBossTime = false;
        if (BossBlock.IsAlive())
            Retire(BossBlock!);
        BossBlock = null;
        ReleaseBackgroundObjects();
        foreach (var cloud in _clouds)
            if (cloud.IsAlive())
                cloud.ResetCloud();
        if (_followerSaveBlock.IsAlive())
            Retire(_followerSaveBlock!);
        _followerSaveBlock = null;
        // A block retired a few lines above may be listed here too; destroying it would leave a
        // dead block in Retire's store.
        foreach (var block in _uncachedBlocks)
            if (block.IsAlive() && !IsRetired(block))
                Runtime!.Destroy(block.SceneObject);
        _uncachedBlocks.Clear();
        PreviousBlock = null;
    }

    /// <summary>Drops the cached blocks of every world but the current one.</summary>
    public void ClearLevelBlocks()
    {
        foreach (var world in WorldOrder)
        {
            if (world == _currentWorldName.Value)
                continue;
            var cache = _levelBlocks[world];
            // Marked for another trip, so only entrances and adventure exits can be kept, even
            // when the current world is Summerland.
            foreach (var block in cache.Values)
                if (block.IsAlive())
                    Retire(block, forAnotherTrip: true);
            cache.Clear();
        }
        Runtime?.Assets.UnloadUnused();
    }

    /// <summary>One background object of the current world, at the position or at the world's spot behind the level.</summary>
    public void CreateBackgroundObject(Vector3? position)
    {
        var data = CurrentWorldData;
        if (data is null || data.BackgroundObjectReferences.Length == 0)
            return;
        var world = _currentWorldName.Value;
        Vector3 at;
        if (position is { } given)
            at = given;
        else if (world == WorldName.Summerland)
            at = CachedTransform.Position + data.BackgroundObjectsOffset + new Vector3(0, GameRandom.Range(-5, 5), 0);
        else if (world is WorldName.Tropics or WorldName.Jotunheim && _levelAttachedObject.IsAlive())
            at = _levelAttachedObject!.Transform.Position + data.BackgroundObjectsOffset;
        else
            at = CachedTransform.Position + data.BackgroundObjectsOffset;
        // Being listed here is what later marks an object as the pool's, so one that could not be
        // made is not added.
        if (Instantiate(data.BackgroundObjectReferences.Random(), at) is { } created)
            _backgroundObjects.Add(created);
    }

    /// <summary>Puts a background object the level has gone past back in the pool.</summary>
    public void ReleaseBackgroundObject(BackgroundObject background)
    {
        // One placed some other way than from the pool is not the pool's to take.
        if (!_backgroundObjects.Remove(background))
        {
            Runtime!.Destroy(background.SceneObject);
            return;
        }
        LevelObjectsPool.ReleaseInstance(background);
    }

    public void ReleaseBackgroundObjects()
    {
        foreach (var o in _backgroundObjects)
            if (o.IsAlive())
                LevelObjectsPool.ReleaseInstance(o);
        // Emptied so that no object is released to the pool a second time by a later call.
        _backgroundObjects.Clear();
    }
}
