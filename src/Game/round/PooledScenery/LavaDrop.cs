using Korvane.Engine;
using Korvane.UI;

/// <summary>
/// A drop of lava falling from a boiler; it splashes where it meets the lava's fall trigger and goes
/// back to the pool once its lifetime is over. The lifetime belongs to the drop's current trip out of
/// the pool, so a drop given back early and handed out again is never released by an old trip's clock.
/// </summary>
public class LavaDrop : Behaviour, IPoolableLevelObject
{
    public const string FallTriggerName = "FallTrigger";
    private const int SplashParticles = 10;

    [Data] private AudioSource? _audioSource;
    [Data] private AudioClip[] _lavaDropSounds = [];
    private double _releaseTime = double.PositiveInfinity;

    public Component SceneComponent => this;

    public IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public void Setup(PoolableObjectData data)
    {
    }

    public void ResetObject() => _releaseTime = double.PositiveInfinity;

    /// <summary>Goes back to the pool after this many seconds of game time.</summary>
    public void ReleaseAfter(float seconds) => _releaseTime = Runtime!.Clock.Time + seconds;

    protected override void OnFrame()
    {
        if (Runtime!.Clock.Time >= _releaseTime)
            LevelObjectsPool.ReleaseInstance(this);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Name != FallTriggerName)
            return;
        ParticlesManager.Instance.LavaDropParticles(Transform.Position, SplashParticles);
        UiAudioManager.PlayRandomSound(_audioSource, _lavaDropSounds);
    }
}
