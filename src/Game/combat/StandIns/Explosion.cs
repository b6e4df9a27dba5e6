using Korvane.UI;
using Assets.Scripts.Services.HapticFeedback;
using Korvane.Engine;
using Korvane.Units;
using Korvane.Units.Monsters;
using Layers = Layer;

/// <summary>
/// Stand-in for the blast until projectiles and explosions are built, keeping what the crates and
/// lanterns rely on: it lives a moment, shakes the view, bursts into its particles, hurts every unit
/// its trigger touches (in its own name when it has no source) and sets off the TNT it reaches (a
/// TNT blast at once, any other by arming it).
/// </summary>
public class Explosion : Behaviour
{
    private const float SmokeDelay = 0.2f;

    [Data] private float _lifetime = 1f;
    [Data] private int _damage;
    [Data] private bool _smoke = true;
    [Data] private bool _bombExplosion;
    [Data] private bool _ghostBombExplosion;
    [Data] private bool _tntExplosion;
    [Data] private bool _lanternExplosion;
    [Data] private int _particlesNum;

    private AudioSource? _audioSource;
    private float _curLifeTime;
    private bool _isParticlesPlayed;

    public SceneObject? Source { get; set; }

    protected override void OnFirstFrame()
    {
        SceneObject.Destroy(SceneObject, _lifetime);
        _audioSource = GetComponent<AudioSource>();
        UiAudioManager.Play(_audioSource);
        GameplayCamera.Shake(0.25f, 0.3f);
        var position = Transform.Position;
        var particles = ParticlesManager.Instance;
        if (_bombExplosion)
        {
            particles.BombExplosion(position, _particlesNum);
            HapticFeedbackManager.ImpactMediumHapticFeedback();
        }
        if (_tntExplosion)
        {
            particles.TntExplosion(position, _particlesNum);
            HapticFeedbackManager.ImpactHeavyHapticFeedback();
        }
        if (_lanternExplosion)
        {
            particles.LanternExplosion(position, _particlesNum);
            HapticFeedbackManager.ImpactHeavyHapticFeedback();
        }
        if (_ghostBombExplosion)
        {
            particles.GhostBombExplosion(position, _particlesNum);
            HapticFeedbackManager.ImpactHeavyHapticFeedback();
        }
    }

    protected override void OnFrame()
    {
        if (_isParticlesPlayed)
            return;
        _curLifeTime += Runtime!.Clock.DeltaTime;
        if (_curLifeTime < SmokeDelay)
            return;
        _isParticlesPlayed = true;
        if (_smoke)
            ParticlesManager.Instance.BombSmoke(Transform.Position, 20);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var target = other.SceneObject;
        if (!target.IsInPlay)
            return;
        var layer = target.Layer;
        if (layer is (int)Layers.MonsterSkeleton or (int)Layers.Player or (int)Layers.Monster)
        {
            if (_damage <= 0)
                return;
            Source ??= SceneObject;
            target.GetComponentInParent<Unit>()?.ReceiveDamage(Source, WeaponType.Bomb, _damage);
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
