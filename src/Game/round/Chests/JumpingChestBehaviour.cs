/*
 * Keeps a chest hopping for as long as it is enabled. Enabling it jumps at once; each physics step
 * then adds up the time in the air. A flat contact late enough in the jump only marks the landing,
 * and the next physics step ends the jump and books another after the pause.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Level.Chests;

/// <summary>Makes a chest hop: a jump, a landing on flat ground, a pause, the next jump.</summary>
public sealed class JumpingChestBehaviour : Behaviour
{
    public const float MinJumpTime = 0.2f;

    private static readonly List<ContactPoint> _contactPoints = [];

    [Data] private Vector2 _jumpForce;
    [Data] private float _pushTime = 1f;
    [Data] private AudioClip? _jumpSound;
    private float _currentJumpTime;
    private bool _jumping;
    private bool _isGrounded;
    private Body? _rigidbody;
    private AudioSource? _audioSource;
    private DelayedCallHandle _pushDelayedCall;
    private Action? _jump;

    protected override void OnCreated()
    {
        _rigidbody = SceneObject.GetComponent<Body>();
        _audioSource = SceneObject.GetComponent<AudioSource>();
    }

    protected override void OnEnabled() => Jump();

    protected override void OnDisabled() => DelayedCalls.Stop(ref _pushDelayedCall);

    protected override void OnPhysicsStep()
    {
        if (!_jumping)
            return;
        _currentJumpTime += Runtime!.Clock.FixedDeltaTime;
        if (!_isGrounded)
            return;
        // Cleared here because Jump does not restart the count.
        _currentJumpTime = 0f;
        _jumping = false;
        Push();
    }

    protected override void OnContactBegin(Collision collision)
    {
        collision.GetContacts(_contactPoints);
        foreach (var contact in _contactPoints)
        {
            // Only flat ground counts as a landing.
            if (contact.Normal.X != 0f || contact.Normal.Y <= 0f)
                continue;
            // A contact at 0.1 s is still the take-off, one at 0.3 s is a landing. The early one
            // books a jump too, so a chest that never left the ground is not stuck waiting to
            // land.
            if (_jumping && _currentJumpTime > MinJumpTime)
                _isGrounded = true;
            else
                Push();
        }
        _contactPoints.Clear();
    }

    private void Jump()
    {
        _jumping = true;
        _isGrounded = false;
        _rigidbody?.AddForce(_jumpForce);
        if (_jumpSound is not null)
            UiAudioManager.PlayOneShot(_audioSource, _jumpSound);
    }

    private void Push()
    {
        // A contact reported after disabling must not book a jump that OnDisabled has already
        // stopped.
        if (Enabled)
            DelayedCalls.AfterSeconds(ref _pushDelayedCall, _pushTime, _jump ??= Jump);
    }
}
