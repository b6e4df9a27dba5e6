using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

/// <summary>
/// A lava creature leaping out of the lava: it splashes as it falls back through the lava's surface,
/// is put back at its starting height, rests, and leaps again while it stays placed.
/// </summary>
public class LavaMonster : Behaviour, IPoolableLevelObject
{
    private const float SplashToPause = 0.2f;

    [Data] private float _pauseDuration = 1.5f;
    [Data] private Vector2 _jumpForce = new(0f, 600f);
    [Data] private ParticleSystem? _lavaSplashParticles;
    [Data] private AudioClip[] _lavaDropSounds = [];
    private Transform? _cachedTransform;
    private Body? _rigidbody;
    private AudioSource? _audioSource;
    // The one pending step (a leap or the rest after a splash) and when it is due, in game time: kept
    // here rather than in the scheduler, so the endless cycle costs nothing each time round.
    private Action? _delayedCall;
    private double _delayedCallTime;
    private float _initialHeight;
    private Action? _jump;
    private Action? _pause;

    public Component SceneComponent => this;

    protected override void OnCreated()
    {
        _cachedTransform = Transform;
        _rigidbody = SceneObject.GetComponent<Body>();
        _audioSource = SceneObject.GetComponent<AudioSource>();
    }

    public IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public void Setup(PoolableObjectData data)
    {
        _initialHeight = (_cachedTransform ?? Transform).Position.Y;
        Schedule((data as LavaMonsterData)?.InitialDelay ?? 0f, _jump ??= Jump);
    }

    // Also put to rest, so a monster taken again waits in the lava for its first leap.
    public void ResetObject()
    {
        _delayedCall = null;
        if (_rigidbody is null)
            return;
        _rigidbody.IsKinematic = true;
        _rigidbody.Velocity = Vector2.Zero;
    }

    protected override void OnDisabled() => _delayedCall = null;

    protected override void OnFrame()
    {
        if (_delayedCall is not { } call || Runtime!.Clock.Time < _delayedCallTime)
            return;
        _delayedCall = null;
        call();
    }

    private void Schedule(float seconds, Action call)
    {
        _delayedCall = call;
        _delayedCallTime = Runtime!.Clock.Time + seconds;
    }

    public void Jump()
    {
        if (_rigidbody is null)
            return;
        _rigidbody.IsKinematic = false;
        _rigidbody.AddForce(_jumpForce);
    }

    public void Pause()
    {
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = true;
            _rigidbody.Velocity = Vector2.Zero;
        }
        var t = _cachedTransform ?? Transform;
        t.Position = t.Position with { Y = _initialHeight };
        Schedule(_pauseDuration, _jump ??= Jump);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer != (int)global::Layer.FallTrigger || _rigidbody is not { } body || body.Velocity.Y >= 0f)
            return;
        _lavaSplashParticles?.Play();
        if (_lavaDropSounds.Length > 0)
            UiAudioManager.PlayOneShot(_audioSource, _lavaDropSounds[GameRandom.Range(0, _lavaDropSounds.Length)]);
        Schedule(SplashToPause, _pause ??= Pause);
    }
}
