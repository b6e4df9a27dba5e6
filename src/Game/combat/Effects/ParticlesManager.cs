/*
 * Plays bursts through two paths that share one emitter position. Emit wakes a system, moves the
 * emitter and bursts; EmitHere wakes and bursts without moving, so its callers depend on whichever
 * positioned effect ran before. Shot chooses a system by blood type and armor, either bursting it
 * directly or passing it to Emit. GameStart puts most systems to sleep, and Activate wakes them on
 * demand.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

/// <summary>
/// The shared one-shot particle effects. Every system hangs under one emitter transform, which each
/// positioned effect moves before emitting; effects without a position emit where the last one left it.
/// </summary>
public sealed class ParticlesManager : SceneSingleton<ParticlesManager>
{
    [Data] private ParticleSystem? _particles;
    /// <summary>
    /// The shared parent that MoveTo places. When it is not set, nothing moves and the bursts come
    /// out where the systems stand.
    /// </summary>
    [Data] private Transform? _particlesTransform;
    [Data] private ParticleSystem? _unicorParticles;
    [Data] private ParticleSystem? _dragonKillParticles;
    [Data] private ParticleSystem? _bloodCubesParticles;
    [Data] private ParticleSystem? _bigBloodCubesParticles;
    [Data] private ParticleSystem? _yellowCubesParticles;
    [Data] private ParticleSystem? _whiteCubesParticles;
    [Data] private ParticleSystem? _whiteSparksParticles;
    [Data] private ParticleSystem? _bombSmokeParticles;
    [Data] private ParticleSystem? _heartsParticles;
    [Data] private ParticleSystem? _princeParticles;
    [Data] private ParticleSystem? _batsParticles;
    [Data] private ParticleSystem? _steamParticles;
    [Data] private ParticleSystem? _explosionParticles;
    [Data] private ParticleSystem? _meteorLevel1ExplosionParticles;
    [Data] private ParticleSystem? _meteorLevel3ExplosionParticles;
    [Data] private ParticleSystem? _ghostRocketExplosionParticles;
    [Data] private ParticleSystem? _bombExplosionParticles;
    [Data] private ParticleSystem? _ghostBombExplosionParticles;
    [Data] private ParticleSystem? _tntExplosionParticles;
    [Data] private ParticleSystem? _whiteBlocksParticles;
    [Data] private ParticleSystem? _whiteParticles;
    [Data] private ParticleSystem? _coinParticles;
    [Data] private ParticleSystem? _ghostCubeParticles;
    [Data] private ParticleSystem? _ghostBlueCubeParticles;
    [Data] private ParticleSystem? _iceSplinters;
    [Data] private ParticleSystem? _iceSplintersCubes;
    [Data] private ParticleSystem? _woodChips;
    [Data] private ParticleSystem? _grassParticles;
    [Data] private ParticleSystem? _lanternExplosion;
    [Data] private ParticleSystem? _jotunheimMonsterIceSplinters;
    [Data] private ParticleSystem? _smallIceSkeletonSplinters;
    [Data] private ParticleSystem? _monsterEpicLandParticles;
    [Data] private ParticleSystem? _lavaDropParticles;
    [Data] private ParticleSystem? _stoneSplinters;
    [Data] private ParticleSystem? _stoneCubes;
    [Data] private ParticleSystem? _lavaBlood;
    [Data] private ParticleSystem? _lavaCubes;
    [Data] private ParticleSystem? _heroLandParticles;
    [Data] private ParticleSystem? _chrgedJumpParticles;
    [Data] private ParticleSystem? _shieldExplosion;

    // Systems that stay active across round starts; the rest wake on their first use in a round.
    private ParticleSystem?[] AlwaysActive => [_particles, _whiteParticles, _ghostBlueCubeParticles, _heroLandParticles, _chrgedJumpParticles];

    /// <summary>The kill shot: the victim's blood type picks the system, and for ordinary blood the hero's armor.</summary>
    public void Shot(Vector3 position, int count, int bloodType)
    {
        // The move comes before the choice of system, so even a blood type with no system leaves
        // the emitter here for the cube effects that follow.
        MoveTo(new Vector2(position.X, position.Y));
        Log.Debug($"类型：{bloodType.ToString(CultureInfo.InvariantCulture)}");
        ParticleSystem? system;
        switch (bloodType)
        {
            // The armor may replace the caller's count as well as pick the system: asked for 30
            // with bat_armor on, the shot emits 15.
            case 0:
                (system, count) = ArmorShot(count);
                Activate(system);
                break;
            case 1:
                system = _ghostCubeParticles;
                Activate(system);
                break;
            case 2:
                // No wake-up is needed here because this system is in AlwaysActive. Taking it out
                // of that list would leave it asleep after GameStart, so an Activate call would
                // have to be added.
                system = _ghostBlueCubeParticles;
                break;
            // Types 3 to 5 return straight away because Emit does the burst itself; falling
            // through to the last line would burst twice. Emit also moves the emitter again, to
            // the same point.
            case 3:
                Emit(_jotunheimMonsterIceSplinters, new Vector2(position.X, position.Y), count);
                return;
            case 4:
                SmallIceSkeletonSplinters(position, count);
                return;
            case 5:
                WhiteParticles(position, count);
                return;
            case 6:
                system = _stoneSplinters;
                Activate(system);
                break;
            case 7:
                system = _lavaBlood;
                Activate(system);
                break;
            // An unknown blood type emits nothing, though the emitter has already moved.
            default:
                return;
        }
        // A system that is not assigned is skipped without an error.
        system?.Emit(count);
    }

    /// <summary>
    /// Returns the count with the system because some armors fix their own: 200 for the three
    /// dragonKill armors and 15 for the bats. The others pass the caller's number through.
    /// </summary>
    private (ParticleSystem? System, int Count) ArmorShot(int count)
    {
        // With no player character no armor name matches, so the last arm gives the plain
        // _particles and the caller's count.
        var id = GameController.PlayerCharacter?.Id ?? "";
        return id switch
        {
            "chicken_armor" or "eagle_armor" => (_whiteCubesParticles, count),
            "pac_armor" => (_yellowCubesParticles, count),
            "unicorn_armor" => (_unicorParticles, count),
            "red_dragon_armor" or "sun_knight" or "black_dragon" => (_dragonKillParticles, 200),
            "romantik_armor" => (_heartsParticles, count),
            "prince_armor" => (_princeParticles, count),
            "bat_armor" => (_batsParticles, 15),
            "iron_armor" => (_steamParticles, count),
            _ => (_particles, count),
        };
    }

    /// <summary>
    /// Takes any system, but moves only the shared emitter, so a system that does not hang under it
    /// bursts at its own place.
    /// </summary>
    public void Emit(ParticleSystem? system, Vector2 position, int count)
    {
        // Returns before the move, so a missing system leaves the emitter at the earlier effect's
        // position, and a later EmitHere call bursts there.
        if (system is null)
            return;
        // Waking comes before the burst because an earlier GameStart may have switched the
        // system's object off.
        Activate(system);
        MoveTo(position);
        system.Emit(count);
    }

    /// <summary>
    /// The named effects from here to ShieldDestruction drop the depth and go through Emit, so each
    /// one also sets the place for later effects without a position.
    /// </summary>
    public void EmitJotunheimMonsterIceSplinters(Vector2 position, int count) => Emit(_jotunheimMonsterIceSplinters, position, count);

    public void SmallIceSkeletonSplinters(Vector3 position, int count) => Emit(_smallIceSkeletonSplinters, new Vector2(position.X, position.Y), count);

    public void WhiteParticles(Vector3 position, int count) => Emit(_whiteParticles, new Vector2(position.X, position.Y), count);

    public void HeroLanding(Vector3 position, int count) => Emit(_heroLandParticles, new Vector2(position.X, position.Y), count);

    public void ChragedJump(Vector3 position, int count) => Emit(_chrgedJumpParticles, new Vector2(position.X, position.Y), count);

    public void BombSmoke(Vector3 position, int count) => Emit(_bombSmokeParticles, new Vector2(position.X, position.Y), count);

    public void ExplosionCubes(Vector3 position, int count) => Emit(_explosionParticles, new Vector2(position.X, position.Y), count);

    public void GhostRocketExplosion(Vector3 position, int count) => Emit(_ghostRocketExplosionParticles, new Vector2(position.X, position.Y), count);

    public void MeteorLevel1Explosion(Vector3 position, int count) => Emit(_meteorLevel1ExplosionParticles, new Vector2(position.X, position.Y), count);

    public void MeteorLevel3Explosion(Vector3 position, int count) => Emit(_meteorLevel3ExplosionParticles, new Vector2(position.X, position.Y), count);

    public void BombExplosion(Vector3 position, int count) => Emit(_bombExplosionParticles, new Vector2(position.X, position.Y), count);

    public void GhostBombExplosion(Vector3 position, int count) => Emit(_ghostBombExplosionParticles, new Vector2(position.X, position.Y), count);

    public void TntExplosion(Vector3 position, int count) => Emit(_tntExplosionParticles, new Vector2(position.X, position.Y), count);

    public void WhiteBlocks(Vector3 position, int count) => Emit(_whiteBlocksParticles, new Vector2(position.X, position.Y), count);

    public void CoinParticles(Vector3 position, int count) => Emit(_coinParticles, new Vector2(position.X, position.Y), count);

    /// <summary>
    /// Uses the same system as blood type 1 in Shot, so a change to its settings shows in both.
    /// </summary>
    public void GhostCubes(Vector3 position, int count) => Emit(_ghostCubeParticles, new Vector2(position.X, position.Y), count);

    public void GhostBlueCubes(Vector3 position, int count) => Emit(_ghostBlueCubeParticles, new Vector2(position.X, position.Y), count);

    public void IceSplinters(Vector3 position, int count) => Emit(_iceSplinters, new Vector2(position.X, position.Y), count);

    public void IceSplintersCubes(Vector3 position, int count) => Emit(_iceSplintersCubes, new Vector2(position.X, position.Y), count);

    public void WoodChips(Vector3 position, int count) => Emit(_woodChips, new Vector2(position.X, position.Y), count);

    public void GrassParticles(Vector3 position, int count) => Emit(_grassParticles, new Vector2(position.X, position.Y), count);

    public void LanternExplosion(Vector3 position, int count) => Emit(_lanternExplosion, new Vector2(position.X, position.Y), count);

    public void MonsterEpicLandParticles(Vector3 position, int count) => Emit(_monsterEpicLandParticles, new Vector2(position.X, position.Y), count);

    public void LavaDropParticles(Vector3 position, int count) => Emit(_lavaDropParticles, new Vector2(position.X, position.Y), count);

    public void WhiteSparks(Vector3 position, int count) => Emit(_whiteSparksParticles, new Vector2(position.X, position.Y), count);

    /// <summary>
    /// Shares its system with the romantik_armor kill shot.
    /// </summary>
    public void HeartParticles(Vector3 position, int count) => Emit(_heartsParticles, new Vector2(position.X, position.Y), count);

    public void ShieldDestruction(Vector3 position, int count) => Emit(_shieldExplosion, new Vector2(position.X, position.Y), count);

    /// <summary>
    /// Call this and the three effects below right after a positioned effect such as Shot; any
    /// other positioned effect in between would shift where the cubes appear.
    /// </summary>
    public void BloodCubes(int count) => EmitHere(_bloodCubesParticles, count);

    public void BigBloodCubes(int count) => EmitHere(_bigBloodCubesParticles, count);

    public void StoneCubes(int count) => EmitHere(_stoneCubes, count);

    public void LavaCubes(int count) => EmitHere(_lavaCubes, count);

    /// <summary>A new round: only the systems it uses wake up again.</summary>
    public void GameStart()
    {
        // AlwaysActive builds a new array at each read, so it is read once before the loop.
        var keep = AlwaysActive;
        foreach (var system in AllSystems())
            if (system is not null && Array.IndexOf(keep, system) < 0)
                system.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Must list every particle field above. A new field left out here would not be put to sleep by
    /// GameStart and would stay active from round to round once used.
    /// </summary>
    private IEnumerable<ParticleSystem?> AllSystems()
    {
        yield return _particles;
        yield return _unicorParticles;
        yield return _dragonKillParticles;
        yield return _bloodCubesParticles;
        yield return _bigBloodCubesParticles;
        yield return _yellowCubesParticles;
        yield return _whiteCubesParticles;
        yield return _whiteSparksParticles;
        yield return _bombSmokeParticles;
        yield return _heartsParticles;
        yield return _princeParticles;
        yield return _batsParticles;
        yield return _steamParticles;
        yield return _explosionParticles;
        yield return _meteorLevel1ExplosionParticles;
        yield return _meteorLevel3ExplosionParticles;
        yield return _ghostRocketExplosionParticles;
        yield return _bombExplosionParticles;
        yield return _ghostBombExplosionParticles;
        yield return _tntExplosionParticles;
        yield return _whiteBlocksParticles;
        yield return _whiteParticles;
        yield return _coinParticles;
        yield return _ghostCubeParticles;
        yield return _ghostBlueCubeParticles;
        yield return _iceSplinters;
        yield return _iceSplintersCubes;
        yield return _woodChips;
        yield return _grassParticles;
        yield return _lanternExplosion;
        yield return _jotunheimMonsterIceSplinters;
        yield return _smallIceSkeletonSplinters;
        yield return _monsterEpicLandParticles;
        yield return _lavaDropParticles;
        yield return _stoneSplinters;
        yield return _stoneCubes;
        yield return _lavaBlood;
        yield return _lavaCubes;
        yield return _heroLandParticles;
        yield return _chrgedJumpParticles;
        yield return _shieldExplosion;
    }

    /// <summary>
    /// Same as Emit but for the move, which keeps the burst at the emitter's current position.
    /// </summary>
    private static void EmitHere(ParticleSystem? system, int count)
    {
        if (system is null)
            return;
        Activate(system);
        system.Emit(count);
    }

    private static void Activate(ParticleSystem? system)
    {
        // Checks the object's own active flag first, so repeated effects don't set it again on a
        // system that is already awake.
        if (system is not null && !system.SceneObject.ActiveSelf)
            system.SceneObject.SetActive(true);
    }

    private void MoveTo(Vector2 position)
    {
        // Depth is set to 0 whatever depth the caller's position had, so the bursts share one
        // plane.
        if (_particlesTransform is not null)
            _particlesTransform.Position = new Vector3(position.X, position.Y, 0f);
    }
}
