/*
 * Tells listeners when the hero hits a brick's face, and plays out the brick's destruction when
 * told to. Contact callbacks only raise a static event; nothing here calls Break in response, so a
 * subscriber has to. Break drops the brick out of collision and schedules Shatter, which hides it,
 * and ResetObject undoes both for reuse.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Level.Downhill;

/// <summary>One brick of an ice tower. It only reports the hero hitting its face; its tower decides.</summary>
public class IceTowerBrick : Entity
{
    private const int SplinterCubes = 60;
    /// <summary>
    /// Shared scratch list, refilled per contact callback, so its contents mean nothing between
    /// calls.
    /// </summary>
    private static readonly List<ContactPoint> _contactPoints = [];

    private Collider? _collider;
    private Body? _rigidbody;
    private AudioSource? _audioSource;
    private SpriteRenderer? _spriteRenderer;
    private DelayedCallHandle _delayedCall;
    private bool _playSound;
    private Action? _shatter;

    public static event Action<IceTowerBrick, CharacterController>? CharacterCollisionOccured;

    protected override void OnCreated()
    {
        base.OnCreated();
        _collider = SceneObject.GetComponent<Collider>();
        _rigidbody = SceneObject.GetComponent<Body>();
        _audioSource = SceneObject.GetComponent<AudioSource>();
        _spriteRenderer = SceneObject.GetComponentInChildren<SpriteRenderer>();
    }

    protected override void OnContactBegin(Collision collision) => CollDetection(collision);

    /// <summary>
    /// Stay contacts report too, so subscribers can get the event repeatedly during one touch.
    /// </summary>
    protected override void OnContactStay(Collision collision) => CollDetection(collision);

    private void CollDetection(Collision collision)
    {
        if (collision.SceneObject.Layer != (int)global::Layer.Player)
            return;
        collision.GetContacts(_contactPoints);
        foreach (var point in _contactPoints)
        {
            // Only a normal pointing to +X and not upwards counts: (1, 0) passes, (0, 1) and (0.7,
            // 0.7) do not.
            if (point.Normal.X > 0f && point.Normal.Y <= 0f)
            {
                if (collision.SceneObject.GetComponent<CharacterController>() is { } hero)
                    CharacterCollisionOccured?.Invoke(this, hero);
                // One report per callback is enough, and leaving here avoids resuming the loop if
                // a handler caused the shared list to be refilled.
                return;
            }
        }
    }

    /// <summary>Knocks the brick loose; it shatters after the delay.</summary>
    public void Break(float delayTime, bool playSound)
    {
        if (_collider is not null)
            _collider.Enabled = false;
        if (_rigidbody is not null)
        {
            // Must precede the force and torque, which a kinematic body ignores.
            _rigidbody.BodyType = BodyType.Dynamic;
            _rigidbody.AddForce(new Vector2(GameRandom.Range(100, 500), GameRandom.Range(0, 100)));
            _rigidbody.AddTorque(GameRandom.Range(-19, 1));
        }
        _playSound = playSound;
        // The delegate is cached so later breaks allocate none.
        DelayedCalls.AfterSeconds(ref _delayedCall, delayTime, _shatter ??= Shatter);
    }

    private void Shatter()
    {
        if (_spriteRenderer is not null)
            _spriteRenderer.Enabled = false;
        ParticlesManager.Instance.IceSplintersCubes(Transform.Position, SplinterCubes);
        if (_playSound)
            UiAudioManager.PlayRandomSound(_audioSource, UiAudioManager.IceTowerBrickDestructionSounds);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        // A shatter still pending would otherwise hide the restored brick.
        DelayedCalls.Stop(ref _delayedCall);
        if (_collider is not null)
            _collider.Enabled = true;
        if (_rigidbody is not null)
        {
            _rigidbody.BodyType = BodyType.Kinematic;
            // A kinematic body keeps moving at its last velocity.
            _rigidbody.Velocity = Vector2.Zero;
        }
        if (_spriteRenderer is not null)
            _spriteRenderer.Enabled = true;
    }

    /// <summary>
    /// Drops every subscriber at once, since a static event outlives the bricks.
    /// </summary>
    internal static void ResetState() => CharacterCollisionOccured = null;
}
