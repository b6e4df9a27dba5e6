/*
 * Moves the hero between worlds and runs the way in and out of custom adventures.
 * PortalOnActivated picks or ends an adventure and calls TeleportationBegining, which schedules
 * HeroDeactivation and WorldTeleport. WorldTeleport has PrepareWorld rebuild the level, then does
 * what the destination needs: music, effects, boss count and the hero's return. _customAdventure
 * must be set or cleared before the teleport begins, since PrepareWorld, PreloadWorld and
 * ArriveInFollowerWorld all read it. The steps hang on delayed calls, which StopTeleport cancels
 * on a reset.
 */
using System.Numerics;
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Level;

// World teleport and custom adventures: the hero leaves through a portal (or the adventures window),
// the level is rebuilt around the target world's entrance at the hero's x, and the hero shows again.
public sealed partial class LevelController
{
    public const float TeleportDelay = 1.25f;
    public const float HeroActivationDelay = 0.75f;
    /// <summary>
    /// The y at which PrepareWorld places each entrance; the hero is moved up to it, whatever
    /// height he left from.
    /// </summary>
    public const float EntranceHeight = 100f;
    public const float EntrancePortalLifetime = 4f;
    /// <summary>
    /// Half of the portal's lifetime: it is told to close at 2 s and leaves the scene at 4 s, so
    /// the closing has 2 s to play.
    /// </summary>
    public const float EntrancePortalCloseDelay = 2f;
    public const string AdventureNotRunningMessage = "It's expected that CustomAdventure isn't nullified yet!";
    private const int HeroDeactivationParticles = 20;
    private static readonly Vector3 SnowTrailOffset = new(-0.3f, 0f, 0.1f);

    [Data] private SceneObject? _windTrails;
    [Data] private ParticleSystem? _snowTrail;
    [Data] private SceneObject? _fireworksFarTemplate;
    [Data] private SceneObject? _fireworksCloseTemplate;
    private DelayedCallHandle _teleportCall;
    private DelayedCallHandle _heroDeactivationCall;
    private DelayedCallHandle _heroActivationCall;
    /// <summary>
    /// Held in a field rather than captured by a lambda, so that one stored delegate serves every
    /// teleport. It is read when the call fires, not when it is scheduled.
    /// </summary>
    private WorldName _teleportDestination;
    /// <summary>
    /// The three delegates are made at first use and then used again, so a teleport allocates no
    /// new ones.
    /// </summary>
    private Action? _worldTeleport;
    private Action? _heroDeactivation;
    private Action? _heroActivation;

    /// <summary>Whether a teleport has begun and its world switch is still to come.</summary>
    public bool IsTeleporting => _teleportCall.IsPending;

    public static CustomAdventure? CurrentCustomAdventure => _customAdventure;

    /// <summary>
    /// Goes to 0 when an adventure is drawn and to -1 when it ends or the game resets.
    /// </summary>
    public int CustomAdventurePartIndex => _customAdventurePartIndex;

    /// <summary>
    /// Starts both timers at once: the hero vanishes after the given delay and the world changes
    /// after 1.25 s. Where HeroActivation shows him again, that comes 0.75 s later, at 2 s, so a
    /// deactivation delay beyond that would hide him after his return. Does nothing once the game
    /// is over.
    /// </summary>
    public void TeleportationBegining(WorldName worldName, float characterDeactivationDelay)
    {
        if (GameController.Instance.isGameOver)
            return;
        GameController.isGameStarted = false;
        _teleportDestination = worldName;
        DelayedCalls.AfterSeconds(ref _teleportCall, TeleportDelay, _worldTeleport ??= WorldTeleportToDestination);
        DelayedCalls.AfterSeconds(ref _heroDeactivationCall, characterDeactivationDelay, _heroDeactivation ??= HeroDeactivation);
    }

    private void WorldTeleportToDestination() => WorldTeleport(_teleportDestination);

    public void HeroDeactivation()
    {
        if (GameController.PlayerCharacter is not { } hero || !hero.IsAlive())
            return;
        ParticlesManager.Instance.WhiteParticles(hero.Transform.Position, HeroDeactivationParticles);
        hero.SceneObject.SetActive(false);
        hero.PlayFlash();
        GameController.isGameStarted = false;
    }

    /// <summary>
    /// Marks the game as started even when there is no live hero to show, so play does not stay
    /// halted.
    /// </summary>
    public void HeroActivation()
    {
        if (GameController.PlayerCharacter is { } hero && hero.IsAlive())
        {
            hero.SceneObject.SetActive(true);
            hero.PlayFlash();
        }
        GameController.isGameStarted = true;
    }

    public void WorldTeleport(WorldName destination)
    {
        // Checked again because the game can end in the 1.25 s since TeleportationBegining made
        // the same check.
        if (GameController.Instance.isGameOver)
            return;
        // These three are read before PrepareWorld, which changes the current world's name and,
        // through ResetWorld, lets go of the boss block.
        var source = _currentWorldName.Value;
        var sourcePortal = _data.GetValueOrDefault(source)?.Portal;
        var bossBlockWasLive = BossBlock.IsAlive();
        PrepareWorld(destination);
        var hero = GameController.PlayerCharacter;

        // Applies to both destinations alike: an adventure must be running, and the portal is the
        // one of the world just left, so the hero seems to step out of the portal he entered.
        if (sourcePortal is not null && _customAdventure is not null && destination is WorldName.Volcano or WorldName.Ghostland
            && CurrentBlock is WorldEntranceLevelBlock entrance)
            PlaceEntrancePortal(sourcePortal, entrance);

        var music = MusicScript.Instance;
        switch (destination)
        {
            case WorldName.Volcano:
                _windTrails?.SetActive(false);
                var follower = PhaseFollower();
                if (IsBossTime && follower is null)
                    _spawnedBossesCount++;
                // A boss block that was live when the hero left is taken off the count again,
                // which can bring the count back under the threshold used on return to Summerland.
                if (!IsBossTime && follower is not null && bossBlockWasLive)
                    _spawnedBossesCount--;
                GameController.isGameStarted = false;
                ActivateHeroLater();
                music.VolcanoStart();
                break;
            case WorldName.Summerland:
                // The entrance fills the unlockable's place, so the next ResetWorld retires it
                // through that field.
                _unlockaleBlockInstance = CurrentBlock;
                var phase = GameController.Phase;
                // Phase 2 gives 0, phase 4 gives 4, phase 6 gives 3 and phase 9 gives 6. With a
                // threshold of 0 no boss is owed; in phase 4 with three bosses spawned, boss time
                // begins.
                var threshold = phase > 5 ? phase - 3 : phase >= 3 ? phase : 0;
                if (_spawnedBossesCount < threshold)
                    IsBossTime = true;
                hero?.SceneObject.SetActive(false);
                GameController.isGameStarted = false;
                ActivateHeroLater();
                music.StopAllMusic();
                music.SetBackgroundTargetToMax();
                break;
            case WorldName.Tropics or WorldName.Ghostland or WorldName.Jotunheim:
                ArriveInFollowerWorld(destination, hero);
                break;
            case WorldName.Downhill:
                DeactivateClouds();
                // Here the hero's own arrival routine takes the place of the HeroActivation timer;
                // null means nothing is to follow it.
                hero?.AdventuresTeleportation(null);
                music.DownhillStart();
                AttachSnowTrail(hero);
                break;
            case WorldName.NightBalloonsParade:
                DeactivateClouds();
                hero?.AdventuresTeleportation(null);
                music.DownhillStart();
                AddFireworks();
                break;
        }
        _cameraMover?.WorldTeleport();
    }

    /// <summary>
    /// Replaces the level with the target world's entrance and puts the hero on it, hidden; the
    /// caller has to bring him back. The old world is cleared first, then the name changes, then
    /// the new world is built, because Retire and ClearLevelBlocks both go by the current name.
    /// </summary>
    public void PrepareWorld(WorldName targetWorldName)
    {
        GameController.isGameStarted = false;
        ResetWorld();
        PreloadWorld(targetWorldName);
        GameController.isGameStarted = true;
        _currentWorldName.Value = targetWorldName;

        // A running adventure's entrance goes before the world's own.
        var reference = _customAdventure?.InitiaLevelBlockReference ?? _data.GetValueOrDefault(targetWorldName)?.InitialLevelBlockReference;
        var hero = GameController.PlayerCharacter;
        var heroPosition = hero?.Transform.Position ?? Vector3.Zero;
        var cache = _levelBlocks[targetWorldName];
        // Without a hero the entrance stands at x 0.
        var at = new Vector3(heroPosition.X, EntranceHeight, 0f);
        // An entrance of an earlier visit in this round comes back as a new one where nothing of it
        // outlasts its renewal; any other would stay behind, deactivated, for ever.
        WorldEntranceLevelBlock? entrance = null;
        if (cache.TryGetValue(InitialLevelBlocksId, out var old) && old.IsAlive())
        {
            if (reference is not null && old is WorldEntranceLevelBlock again && ComesBackAsNew(again, LoadTemplate<WorldEntranceLevelBlock>(reference)?.SceneObject))
                entrance = Renewed(again, at);
            else
                Runtime!.Destroy(old.SceneObject);
        }
        // Removed even when nothing replaces it, so the cache never holds on to an entrance
        // destroyed above.
        cache.Remove(InitialLevelBlocksId);
        // One left behind (it stood in for an unlockable) was kept instead.
        if (entrance is null && reference is not null)
            entrance = (LoadTemplate<WorldEntranceLevelBlock>(reference) is { } template ? TakeRetired(template.SceneObject, at) as WorldEntranceLevelBlock : null)
                ?? Instantiate(reference, at);
        if (entrance is not null)
        {
            CurrentBlock = entrance;
            entrance.SceneObject.SetActive(true);
            // Stored so that a later visit in the round can find this entrance and renew it.
            cache[InitialLevelBlocksId] = entrance;
            var placed = entrance.Transform.Position;
            // An entrance at (240, 100) with an offset of (-6, 3) puts the hero at (234, 103); his
            // depth is left alone.
            if (hero is not null)
                hero.Transform.Position = new Vector3(placed.X + entrance.CharacterPositionOffset.X, placed.Y + entrance.CharacterPositionOffset.Y, heroPosition.Z);
        }
        else
        {
            Log.Error($"World {targetWorldName} has no entrance block", this);
        }

        // The name is the target's by now, so its cache is spared and the others, Summerland's
        // among them, are emptied. During an adventure they stay, and the return finds
        // Summerland's blocks still there.
        if (targetWorldName != WorldName.Summerland && _customAdventure is null)
            ClearLevelBlocks();
        hero?.SceneObject.SetActive(false);

        // Comes before the new scenery is placed: when the target uses the same template, the
        // object let go here is the one PlaceAttached picks up.
        LetGoOfAttached();
        if (_data.GetValueOrDefault(targetWorldName)?.LevelAttachedObject is { } attached && CurrentBlock is not null)
            _levelAttachedObject = PlaceAttached(attached, CurrentBlock.Transform.Position);
        // Replaces the Summerland sky that ResetWorld set.
        SetSky(targetWorldName);
    }

    /// <summary>Loads the templates the world will need, so the chain does not wait for them later.</summary>
    public void PreloadWorld(WorldName worldName)
    {
        // An adventure's parts stand in for the world's own blocks; backgrounds and boss blocks
        // are loaded for the world in both cases.
        if (_customAdventure is not null)
        {
            foreach (var part in _customAdventure.Parts)
                foreach (var block in part)
                    Preload(block);
        }
        else if (_data.GetValueOrDefault(worldName) is { } data)
        {
            foreach (var block in data.LevelBlockReferences)
                Preload(block);
        }
        if (_data.GetValueOrDefault(worldName) is not { } world)
            return;
        foreach (var background in world.BackgroundObjectReferences)
            Preload(background);
        foreach (var boss in world.BossLevelBlockReferences)
            Preload(boss);
    }

    /// <summary>Handles the custom-adventure portals: in (a drawn adventure) or out (back to Summerland).</summary>
    public void PortalOnActivated(Portal portal)
    {
        if (portal is not CustomAdventurePortal adventurePortal || GameController.Instance.isGameOver)
            return;
        if (adventurePortal.IsExitPortal)
        {
            if (_customAdventure is null)
                Log.Error(AdventureNotRunningMessage, this);
            // Cleared before the teleport, so that PrepareWorld takes Summerland's own entrance
            // and Retire is again free to keep blocks, which it refuses during an adventure.
            _customAdventure = null;
            _customAdventurePartIndex = -1;
            TeleportationBegining(WorldName.Summerland, adventurePortal.CharacterDeactivationDelay);
            return;
        }
        if (adventurePortal.AvailableAdventures.Count > 0)
        {
            var adventure = CustomAdventures.Get(adventurePortal.AvailableAdventures.Random());
            if (adventure is not null)
            {
                // Set before the teleport begins, for PrepareWorld to find the adventure's
                // entrance and blocks when the delay is over.
                _customAdventure = adventure;
                _customAdventurePartIndex = 0;
                TeleportationBegining(adventure.WorldName, adventurePortal.CharacterDeactivationDelay);
            }
        }
        // The distance walked so far stays counted from where the adventure started.
        if (GameController.PlayerCharacter is { } hero)
            hero.StartX += hero.Transform.Position.X - 4f * GameController.Points;
    }

    // A world's scenery that travels with the level is switched off as the world is left and kept for the
    // world's next trip (one a template), which places it as a new one: every trip copied it again.
    // It holds nothing pooled: its sprite alone.
    private void LetGoOfAttached()
    {
        if (_levelAttachedObject.IsAlive())
        {
            var o = _levelAttachedObject!.SceneObject;
            o.SetActive(false);
            // Destroyed when it has no template to be filed under, or when one is already kept for
            // that template.
            if (o.Origin is not { } template || !_attachedKept.TryAdd(template, _levelAttachedObject))
                Runtime!.Destroy(o);
        }
        _levelAttachedObject = null;
    }

    private LevelAttachedObject? PlaceAttached(LevelAttachedObject template, Vector3 at)
    {
        // Taken out of the store while in use, so one object is never handed out twice; one that
        // died meanwhile is dropped and a fresh copy made.
        if (_attachedKept.Remove(template.SceneObject, out var kept) && kept.IsAlive())
        {
            Runtime!.Renew(kept.SceneObject);
            kept.Transform.Position = at;
            kept.Transform.Rotation = Quaternion.Identity;
            // LetGoOfAttached switched it off, and it would stay unseen without this.
            kept.SceneObject.SetActive(true);
            return kept;
        }
        return Runtime!.Instantiate(template.SceneObject, at, Quaternion.Identity).GetComponent<LevelAttachedObject>();
    }

    private void PlaceEntrancePortal(CustomAdventurePortal template, WorldEntranceLevelBlock entrance)
    {
        // The template's own position serves as an offset from the hero's place: an entrance at
        // (240, 100), a hero offset of (-6, 3) and a template at (1, 2) give (235, 105).
        var at = entrance.Transform.Position + new Vector3(entrance.CharacterPositionOffset.X, entrance.CharacterPositionOffset.Y, 0f)
            + template.Transform.Position;
        var portal = Runtime!.Instantiate(template.SceneObject, at, Quaternion.Identity).GetComponent<CustomAdventurePortal>()!;
        // Kept at its end for the next arrival's: every arrival copied it again.
        Runtime.DestroyForReuse(portal.SceneObject, EntrancePortalLifetime);
        // Scheduled without a handle, so StopTeleport does not cancel it.
        DelayedCalls.Instance.AfterSeconds(EntrancePortalCloseDelay, portal.CloseCall);
    }

    /// <summary>
    /// Finishes the arrival in a world where a follower can be rescued. The hero returns in one of
    /// three ways: with a special intro to follow, by the timer during an adventure, or by his own
    /// routine alone.
    /// </summary>
    private void ArriveInFollowerWorld(WorldName world, CharacterController? hero)
    {
        if (world is WorldName.Tropics or WorldName.Jotunheim)
        {
            DeactivateClouds();
            var y = CurrentWorldData?.BackgroundObjectsOffset.Y ?? 0f;
            // PrepareWorld has just placed the attached scenery at the entrance, so the two
            // objects stand 5 and 20 units ahead of it. Since positions are given,
            // CreateBackgroundObject adds no offset of its own; the world's height is therefore
            // added here.
            var origin = _levelAttachedObject.IsAlive() ? _levelAttachedObject!.Transform.Position : CachedTransform.Position;
            CreateBackgroundObject(origin + new Vector3(5f, y, 2f));
            CreateBackgroundObject(origin + new Vector3(20f, y, 2f));
        }
        // The first follower in the data's order who belongs to this world and is not yet
        // available; none when all have been obtained.
        FollowerData? follower = null;
        foreach (var data in FollowersData.Data.Values)
            if (data.RescueWorldName == world && !GameData.Followers.GetIsFollowerAvailable(data.FollowerType))
            {
                follower = data;
                break;
            }
        // Needs a follower still to rescue, no adventure, and a stored time that has passed;
        // EndIntro moves that time on after each special intro.
        var introDue = follower is not null && _customAdventure is null && GameData.GetNextWorldFollowerIntroTime(world) < UnbiasedTime.UtcNow;
        if (introDue)
        {
            var intro = follower!.IntroBlock;
            // Handed over as a callback, so the intro waits until the hero's arrival routine calls
            // it.
            hero?.AdventuresTeleportation(() => ShowSpecialIntro(intro));
        }
        else if (_customAdventure is not null)
        {
            ActivateHeroLater();
        }
        else
        {
            hero?.AdventuresTeleportation(null);
        }
        var music = MusicScript.Instance;
        switch (world)
        {
            case WorldName.Tropics:
                music.TropicsStart();
                break;
            case WorldName.Ghostland:
                music.GhostvilleStart();
                // ResetWorld switches this effect off, so it can only be turned on once
                // PrepareWorld has run.
                _ghostvilleBatsParticles?.SetActive(true);
                break;
            default:
                music.JotunheimStart();
                break;
        }
    }

    /// <summary>
    /// The follower tied to exactly the current phase, or null when there is none or the player
    /// already has them.
    /// </summary>
    private FollowerData? PhaseFollower()
    {
        var phase = GameController.Phase;
        foreach (var data in FollowersData.Data.Values)
            if (data.ObtainingType == FollowerObtainingType.StrictPhase && data.Phase == phase && !GameData.Followers.GetIsFollowerAvailable(data.FollowerType))
                return data;
        return null;
    }

    private void ActivateHeroLater() => DelayedCalls.AfterSeconds(ref _heroActivationCall, HeroActivationDelay, _heroActivation ??= HeroActivation);

    private void DeactivateClouds()
    {
        foreach (var cloud in _clouds)
            if (cloud.IsAlive())
                cloud.SceneObject.SetActive(false);
    }

    private void AttachSnowTrail(CharacterController? hero)
    {
        if (_snowTrail is null || hero is null)
            return;
        var trail = Runtime!.Instantiate(_snowTrail.SceneObject, hero.Transform.Position, _snowTrail.Transform.Rotation).GetComponent<ParticleSystem>()!;
        hero.SnowTrail = trail;
        trail.Transform.SetParent(hero.Transform, worldPositionStays: false);
        // With the world position not kept, the offset counts from the hero, and the trail moves
        // along with him.
        trail.Transform.LocalPosition = SnowTrailOffset;
        // Attached in a stopped state; the hero holds it in SnowTrail and can start it from there.
        trail.Stop();
    }

    private void AddFireworks()
    {
        // Both copies go into ObjectsToDestroy, so the next ResetWorld removes them; the close one
        // differs by 10 in depth.
        var level = CachedTransform.Position;
        if (_fireworksFarTemplate is not null)
            ObjectsToDestroy.Add(Runtime!.Instantiate(_fireworksFarTemplate, level, Quaternion.Identity));
        if (_fireworksCloseTemplate is not null)
            ObjectsToDestroy.Add(Runtime!.Instantiate(_fireworksCloseTemplate, level + new Vector3(0f, 0f, 10f), Quaternion.Identity));
    }

    // A reset ends any trip still under way: its steps must not run on the new round.
    private void StopTeleport()
    {
        DelayedCalls.Stop(ref _teleportCall);
        DelayedCalls.Stop(ref _heroDeactivationCall);
        // Left pending, this call would show the hero and mark the game as started in the middle
        // of the reset round.
        DelayedCalls.Stop(ref _heroActivationCall);
    }
}
