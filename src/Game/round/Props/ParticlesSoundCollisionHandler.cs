using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Level;

/// <summary>Plays a knock when its particles hit something fast enough, at most once per cooldown.</summary>
public class ParticlesSoundCollisionHandler : Behaviour
{
    [Data] private AudioSource? _audioSource;
    [Data] private ParticleSystem? _particles;
    [Data] private List<AudioClip> _collisionSounds = [];
    [Data] private float _minVelocity = 2f;
    [Data] private float _cooldown = 0.3f;
    private float _timer;

    protected override void OnPhysicsStep() => _timer -= Runtime!.Clock.FixedDeltaTime;

    // The particles were stepped after the frame hooks; their hits of this frame are read here.
    protected override void OnLateFrame()
    {
        if (_particles is null)
            return;
        // By index: a foreach over the interface would box its enumerator every frame.
        var hits = _particles.CollisionEvents;
        for (var i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            if (hit.Velocity.Length() <= _minVelocity || _timer > 0f)
                continue;
            _timer = _cooldown;
            if (_collisionSounds.Count > 0)
                UiAudioManager.PlayOneShot(_audioSource, _collisionSounds[GameRandom.Range(0, _collisionSounds.Count)]);
        }
    }
}
