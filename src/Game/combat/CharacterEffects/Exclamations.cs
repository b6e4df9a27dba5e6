/*
 * Plays random hero sounds: a scream at once, or a shout that is checked and played after a delay.
 * Schedule stores the hero and starts the delayed call, Exclamation decides when it fires, and a
 * successful shout blocks Schedule until ClearCooldown runs. Stop cancels only the pending shout,
 * not the cooldown.
 */
using Korvane.Engine;
using Korvane.UI;

/// <summary>
/// The hero's voice: a shout a moment after a fast dash or landing (then quiet for a while), and a
/// scream when it is about to hit something.
/// </summary>
public class Exclamations : Behaviour
{
    private const float MinShoutSpeed = 20f;

    [Data] private float _exclamTimeout = 0.3f;
    [Data] private float _exclamCooldown = 4f;
    [Data] private List<AudioClip> _exclamSounds = [];
    [Data] private List<AudioClip> _screamSounds = [];

    public static Exclamations? Instance { get; private set; }

    private AudioSource? _audioSource;
    private DelayedCallHandle _pointer;
    private DelayedCallHandle _cooldownCall;
    private bool _isCooldown;
    private CharacterController? _character;
    private Action? _exclamation;
    private Action? _clearCooldown;

    public bool IsCooldown => _isCooldown;

    protected override void OnFirstFrame()
    {
        Instance = this;
        _audioSource = SceneObject.GetComponent<AudioSource>();
    }

    protected override void OnDestroyed()
    {
        DelayedCalls.Stop(ref _pointer);
        DelayedCalls.Stop(ref _cooldownCall);
        // Clears the shared reference only if it still points here, so a newer instance that has
        // registered itself is kept.
        if (Instance == this)
            Instance = null;
    }

    public void Schedule(CharacterController hero)
    {
        if (_isCooldown)
            return;
        _character = hero;
        DelayedCalls.AfterRealSeconds(ref _pointer, _exclamTimeout, _exclamation ??= Exclamation);
    }

    private void Exclamation()
    {
        var hero = _character;
        // The hero is judged now, not when scheduled, and by signed X speed: 25 passes, 15 or -25
        // does not. A failed check starts no cooldown, so the next Schedule may try at once.
        if (!hero.IsAlive() || hero!.IsDead || hero.Rigidbody is not { } body || body.Velocity.X < MinShoutSpeed)
            return;
        UiAudioManager.PlayRandomSound(_audioSource, _exclamSounds);
        _isCooldown = true;
        DelayedCalls.AfterSeconds(ref _cooldownCall, _exclamCooldown, _clearCooldown ??= ClearCooldown);
    }

    private void ClearCooldown() => _isCooldown = false;

    public void Stop() => DelayedCalls.Stop(ref _pointer);

    public void Scream() => UiAudioManager.PlayRandomSound(_audioSource, _screamSounds);
}
