/*
 * Runs one blast from spawn to reuse. The first frame books the object's end and plays the sound,
 * the camera shake, and the particles and haptics its flags select; later frames only time the
 * smoke. Damage is separate from these effects and comes from trigger contacts. The spawner sets
 * Source once the blast exists, as ExplosiveProjectile does, and renewal clears what the last
 * blast left behind.
 */
using Korvane.Engine;
using Assets.Scripts.Services.HapticFeedback;
using Korvane.UI;
using Korvane.Units.Monsters;

namespace Assets.Scripts;

/// <summary>
/// A blast: it hurts every unit its trigger touches (the hero included) and sets off TNT. Kept at its
/// end for the next blast of its template, which comes in as a new one.
/// </summary>
public class Explosion : Behaviour
{
    [Data] private AudioSource? _audioSource;
    [Data] private float _lifetime = 0.5f;
    [Data] private int _damage = 100;
    [Data] private bool _smoke = true;
    [Data] private bool _bombExplosion;
    [Data] private bool _ghostBombExplosion;
    [Data] private bool _ghostRocketExplosion;
    [Data] private bool _tntExplosion;
    [Data] private bool _rocketExplosion;
    [Data] private bool _cannonballExplosion;
    [Data] private bool _lanternExplosion;
    [Data] private int _particlesNum = 20;

    /// <summary>
    /// Times the smoke only; the blast's end is booked from _lifetime in OnFirstFrame.
    /// </summary>
    private float _curLifeTime;
    private bool _isParticlesPlayed;

    public SceneObject? Source { get; set; }

    /// <summary>
    /// Rocket wins over cannonball when both flags are set; TNT, lantern and both ghost kinds count
    /// as Bomb.
    /// </summary>
    public WeaponType DamageKind => _rocketExplosion ? WeaponType.Rockets : _cannonballExplosion ? WeaponType.Cannon : WeaponType.Bomb;

    /// <summary>
    /// Without this reset a reused blast would skip its smoke and credit its damage to the previous
    /// Source.
    /// </summary>
    protected override void OnRenewed()
    {
        _curLifeTime = 0f;
        _isParticlesPlayed = false;
        Source = null;
    }

    protected override void OnFirstFrame()
    {
        Runtime!.DestroyForReuse(SceneObject, _lifetime);
        _audioSource ??= GetComponent<AudioSource>();
        UiAudioManager.Play(_audioSource);
        if (GameplayCamera.HasInstance)
            GameplayCamera.Shake(0.25f, 0.3f);
        var at = Transform.Position;
        // Leaving here skips the haptics below as well as the particles.
        if (!ParticlesManager.HasInstance)
            return;
        var particles = ParticlesManager.Instance;
        if (_rocketExplosion)
        {
            particles.ExplosionCubes(at, _particlesNum);
            HapticFeedbackManager.ImpactMediumHapticFeedback();
        }
        // The flags are tested independently, so a blast with several set plays each effect; these
        // two share one.
        if (_bombExplosion || _cannonballExplosion)
        {
            particles.BombExplosion(at, _particlesNum);
            HapticFeedbackManager.ImpactMediumHapticFeedback();
        }
        if (_tntExplosion)
        {
            particles.TntExplosion(at, _particlesNum);
            HapticFeedbackManager.ImpactHeavyHapticFeedback();
        }
        if (_lanternExplosion)
        {
            particles.LanternExplosion(at, _particlesNum);
            HapticFeedbackManager.ImpactHeavyHapticFeedback();
        }
        if (_ghostBombExplosion)
        {
            particles.GhostBombExplosion(at, _particlesNum);
            HapticFeedbackManager.ImpactHeavyHapticFeedback();
        }
        if (_ghostRocketExplosion)
        {
            particles.GhostRocketExplosion(at, _particlesNum);
            HapticFeedbackManager.ImpactMediumHapticFeedback();
        }
    }

    protected override void OnFrame()
    {
        if (_isParticlesPlayed)
            return;
        _curLifeTime += Runtime!.Clock.DeltaTime;
        if (_curLifeTime < 0.2f)
            return;
        // Set even when smoke is off or no manager exists, so the smoke is tried once per blast.
        _isParticlesPlayed = true;
        if (_smoke)
            if (ParticlesManager.HasInstance)
            ParticlesManager.Instance.BombSmoke(Transform.Position, 20);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var target = other.SceneObject;
        if (!target.IsInPlay)
            return;
        var layer = target.Layer;
        // At zero damage units are not hurt and fall through to the TNT tag test.
        if ((layer == (int)global::Layer.MonsterSkeleton || layer == (int)global::Layer.Player || layer == (int)global::Layer.Monster) && _damage > 0)
        {
            if (target.GetComponentInParent<Korvane.Units.Unit>() is { } unit)
            {
                // With no Source given, the blast itself is named as the attacker, and stays so
                // for later contacts until renewal.
                Source ??= SceneObject;
                unit.ReceiveDamage(Source, DamageKind, _damage);
            }
        }
        else if (target.CompareTag("Tnt") && target.GetComponentInParent<Tnt>() is { } tnt)
        {
            if (_tntExplosion)
                tnt.Detonate();
            else
                tnt.Trigger();
        }
    }
}
