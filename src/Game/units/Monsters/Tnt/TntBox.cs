/*
 * Adds hopping and being knocked away to the crate's arming and explosion. Arming, touching ground
 * and the end of the jump period all lead to TryJump, which alone decides whether a hop is due.
 * Bump closes that gate by clearing _canJump, and only ResetObject opens it again for the next
 * life.
 */
using Korvane.UI;
using System.Numerics;
using Korvane.Engine;
using Layers = Layer;

namespace Korvane.Units.Monsters;

/// <summary>
/// A TNT crate that hops on every landing once it is armed, until it explodes, unless a dashing
/// hero knocks it away first (then it flies off spinning and hops no more).
/// </summary>
public class TntBox : Tnt
{
    public const float JumpPeriod = 0.1f;

    private static readonly Vector2 _jumpForce = new(0f, 700f);
    private static readonly Vector2 _bumpForce = new(3000f, 2500f);

    [Data] private AudioClip? _hitSound;

    /// <summary>
    /// False during the pause after a hop, and from a bump until the next reset.
    /// </summary>
    private bool _canJump;
    private bool _isGrounded;
    private Collider? _collider;
    private Body? _rigidbody;
    private AudioSource? _audiosource;
    private DelayedCallHandle _jumpDelayedCall;
    private Action<CharacterController>? _onDashed;
    private Action? _endJumpPeriod;

    public bool IsGrounded => _isGrounded;

    public bool IsBumped { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        _rigidbody = GetComponent<Body>();
        _audiosource = GetComponent<AudioSource>();
        _collider = GetComponent<Collider>();
        _canJump = true;
    }

    protected override void OnEnabled() => CharacterController.Dashed += _onDashed ??= OnDashed;

    protected override void OnDisabled()
    {
        base.OnDisabled();
        DelayedCalls.Stop(ref _jumpDelayedCall);
        if (_onDashed is not null)
            CharacterController.Dashed -= _onDashed;
    }

    public override bool Trigger()
    {
        // The base call must come first, since TryJump needs the crate armed. When it was armed
        // already, leaving here keeps a touch from zeroing the velocity in the middle of a hop.
        if (!base.Trigger())
            return false;
        if (_rigidbody is not null)
            _rigidbody.Velocity = Vector2.Zero;
        TryJump();
        return true;
    }

    public override void BumpCharacter(CharacterController hero)
    {
        Bump();
        UiAudioManager.PlayOneShot(_audiosource, _hitSound);
        hero.Bump(false);
    }

    public override void StopCharacter(CharacterController hero)
    {
        hero.StopMovment();
        UiAudioManager.PlayOneShot(_audiosource, _hitSound);
    }

    protected override void OnContactBegin(Collision collision)
    {
        // Ground contact only drives the hops; other contacts go to the base class, which may arm
        // the crate.
        if (collision.SceneObject.Layer == (int)Layers.Ground)
        {
            _isGrounded = true;
            TryJump();
            return;
        }
        base.OnContactBegin(collision);
    }

    protected override void OnContactEnd(Collision collision)
    {
        if (collision.SceneObject.Layer == (int)Layers.Ground)
            _isGrounded = false;
    }

    public override void ResetObject()
    {
        base.ResetObject();
        _canJump = true;
        _isGrounded = false;
        IsBumped = false;
        if (_rigidbody is not null)
        {
            _rigidbody.Velocity = Vector2.Zero;
            _rigidbody.AngularVelocity = 0f;
            // Undoes the spin of a bump, which had freed the rotation.
            _rigidbody.FreezeRotation = true;
        }
        Transform.LocalRotation = Quaternion.Identity;
        DelayedCalls.Stop(ref _jumpDelayedCall);
    }

    private void TryJump()
    {
        if (!IsTriggered || !_canJump || !_isGrounded || _rigidbody is null)
            return;
        // Clearing the velocity first gives each hop the same start, whatever the falling speed.
        _rigidbody.Velocity = Vector2.Zero;
        _rigidbody.AddForce(_jumpForce);
        _canJump = false;
        DelayedCalls.AfterSeconds(ref _jumpDelayedCall, JumpPeriod, _endJumpPeriod ??= EndJumpPeriod);
    }

    private void EndJumpPeriod()
    {
        // Tries again at once, because a landing during the pause was refused: a crate that hops
        // at 0 s and lands at 0.08 s hops again at 0.1 s.
        _canJump = true;
        TryJump();
    }

    private void Bump()
    {
        if (_rigidbody is not null)
        {
            // Rotation has to be freed before the torque can spin the crate.
            _rigidbody.FreezeRotation = false;
            _rigidbody.Velocity = Vector2.Zero;
            _rigidbody.AddTorque(-400f);
            _rigidbody.AddForce(_bumpForce);
        }
        // A pending EndJumpPeriod would set _canJump again and let the bumped crate hop.
        DelayedCalls.Stop(ref _jumpDelayedCall);
        _canJump = false;
        IsBumped = true;
    }

    private void OnDashed(CharacterController hero)
    {
        // Covers a hero who dashes while already touching the crate, when no new contact begins.
        // It does not ask whether the crate is armed, so an idle one can be knocked away too.
        if (_collider is not null && hero.Collider is { } heroCollider && _collider.IsTouching(heroCollider))
            BumpCharacter(hero);
    }
}
