using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Units.Followers;

/// <summary>The monkey's pistol: a puff of smoke and a bang with every shot.</summary>
public class MonkeyShooter : AnimatedShooter
{
    [Data] private ParticleSystem? _particles;
    [Data] private int _particlesCount = 8;
    [Data] private AudioClip? _shootingSound;
    [Data] private AudioSource? _audioSource;

    public override void Shoot()
    {
        _particles?.Emit(_particlesCount);
        UiAudioManager.PlayOneShot(_audioSource, _shootingSound);
        base.Shoot();
    }
}
