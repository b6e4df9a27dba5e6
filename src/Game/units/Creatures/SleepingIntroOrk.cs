/*
 * Drives a one-way sequence: asleep, woken by the hero's side contact, thrown upward, then removed
 * by a timer. OnContactBegin looks for a fitting contact and calls Wake, which turns the box
 * collider into a trigger, so the ork passes through solid ground on its way down. OnTriggerBegin
 * then pays the coins at the object named FallTrigger. IsAwake and IsDead are latches that are not
 * cleared here, which keeps the waking and the payment to one time each.
 */
using Korvane.UI;
using System.Numerics;
using Korvane.Engine;
using Layers = Layer;

/// <summary>
/// The sleeping ork of the opening level: the hero's first dash wakes it with a blow, it flies up,
/// falls through the island and pays its coins at the fall trigger, once.
/// </summary>
public sealed class SleepingIntroOrk : Behaviour
{
    private const float EyesOpenDelay = 0.7f;
    private const float DestroyDelay = 3f;
    private static readonly Vector2 WakeForce = new(0f, 700f);
    private static readonly List<ContactPoint> _contactPoints = [];

    [Data] private Animator? _anim;
    [Data] public int Coins;
    [Data] public ParticleSystem? WhiteBloodParticles;
    [Data] public SceneObject? ClosedEyes;
    [Data] public SceneObject? WhideEyes;
    [Data] public SceneObject? SleepingParticles;
    [Data] public AudioClip? Scream;

    public bool IsDead;
    private Body? _rigidbody;
    private BoxCollider? _boxCollider;
    private AudioSource? _audioSource;
    private DelayedCallHandle _eyesDelayedCall;
    private Action? _openWideEyes;

    public bool IsAwake { get; private set; }

    protected override void OnFirstFrame()
    {
        _anim ??= GetComponent<Animator>();
        _anim?.Play("Sleeping");
        _rigidbody = GetComponent<Body>();
        if (_rigidbody is not null)
            _rigidbody.CenterOfMass = new Vector2(0f, 0.66f);
        _boxCollider = GetComponent<BoxCollider>();
        _audioSource = GetComponent<AudioSource>();
        if (GameData.Settings.IsBloodTurnedOff)
            WhiteBloodParticles?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The pending call would scream and schedule the destroy, so neither happens once the ork is
    /// disabled during the delay.
    /// </summary>
    protected override void OnDisabled() => DelayedCalls.Stop(ref _eyesDelayedCall);

    protected override void OnContactBegin(Collision collision)
    {
        if (IsDead || IsAwake || collision.SceneObject.Layer != (int)Layers.Player)
            return;
        collision.GetContacts(_contactPoints);
        foreach (var contact in _contactPoints)
        {
            // Only a normal pointing exactly along positive X wakes it; a contact from above or at
            // a slant has a Y part and is skipped.
            if (!(contact.Normal.X > 0f && contact.Normal.Y == 0f))
                continue;
            Wake();
            return;
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (IsDead || other.SceneObject.Name != "FallTrigger")
            return;
        // Without a living hero no coins are spawned, but the ork is still marked dead below, so
        // they are not paid on a later trigger either.
        if (GameController.PlayerCharacter.IsAlive())
            GameController.SpawnCoins(Transform.Position, Coins, -1f, 1);
        IsDead = true;
        WhiteBloodParticles?.Play();
    }

    private void Wake()
    {
        IsAwake = true;
        var hero = GameController.PlayerCharacter;
        hero?.Attack(null);
        _anim?.SetTrigger("Flash");
        GameplayCamera.Shake();
        hero?.Bump(true);
        OpenEyes();
        _rigidbody?.AddForce(WakeForce);
        WhiteBloodParticles?.Play();
        if (_boxCollider is not null)
            _boxCollider.IsTrigger = true;
    }

    private void OpenEyes()
    {
        ClosedEyes?.SetActive(false);
        SleepingParticles?.SetActive(false);
        DelayedCalls.AfterSeconds(ref _eyesDelayedCall, EyesOpenDelay, _openWideEyes ??= OpenWideEyes);
    }

    private void OpenWideEyes()
    {
        WhideEyes?.SetActive(true);
        UiAudioManager.PlayOneShot(_audioSource, Scream);
        // The delay counts from this call, so the ork goes 0.7 + 3 = 3.7 seconds after it was
        // woken.
        SceneObject.Destroy(SceneObject, DestroyDelay);
    }
}
