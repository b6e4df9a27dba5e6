using Korvane.Engine;
using Korvane.UI;

/// <summary>A drop of lava falling from a boiler; it splashes where it meets the lava's fall trigger.</summary>
public class LavaDrop : Behaviour, IPoolableLevelObject
{
    public const string FallTriggerName = "FallTrigger";
    private const int SplashParticles = 10;

    [Data] private AudioSource? _audioSource;
    [Data] private AudioClip[] _lavaDropSounds = [];

    public Component SceneComponent => this;

    /// <summary>Counts the drop's trips out of the pool, so a late release knows it is still its own.</summary>
    public int Placement { get; private set; }

    public IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public void Setup(PoolableObjectData data)
    {
    }

    public void ResetObject() => Placement++;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Name != FallTriggerName)
            return;
        ParticlesManager.Instance.LavaDropParticles(Transform.Position, SplashParticles);
        UiAudioManager.PlayRandomSound(_audioSource, _lavaDropSounds);
    }
}
