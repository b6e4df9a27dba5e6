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
    private DelayedCallHandle _delayedCall;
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
        DelayedCalls.AfterSeconds(ref _delayedCall, (data as LavaMonsterData)?.InitialDelay ?? 0f, _jump ??= Jump);
    }

    public void ResetObject() => DelayedCalls.Stop(ref _delayedCall);

    protected override void OnDisabled() => DelayedCalls.Stop(ref _delayedCall);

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
        DelayedCalls.AfterSeconds(ref _delayedCall, _pauseDuration, _jump ??= Jump);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer != (int)global::Layer.FallTrigger || _rigidbody is not { } body || body.Velocity.Y >= 0f)
            return;
        _lavaSplashParticles?.Play();
        if (_lavaDropSounds.Length > 0)
            UiAudioManager.PlayOneShot(_audioSource, _lavaDropSounds[GameRandom.Range(0, _lavaDropSounds.Length)]);
        DelayedCalls.AfterSeconds(ref _delayedCall, SplashToPause, _pause ??= Pause);
    }
}
