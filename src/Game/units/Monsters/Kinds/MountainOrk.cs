/*
 * Alternates between sliding and hopping, with the snow trail flag marking ground contact. Ground
 * contact turns the flag on, and only then does a frame limit speed or start a hop that is ready.
 * A hop turns the flag off, pushes the body and schedules the next readiness through a single
 * delayed call, which disabling, death and reset all stop. Contacts with the hero are settled
 * point by point from the contact normals.
 */
using Korvane.UI;
using System.Numerics;
using Korvane.Engine;
using Layers = Layer;

namespace Korvane.Units.Monsters;

/// <summary>
/// An ork sliding down a snowy slope on a snow trail, hopping at intervals. Whoever comes down on the
/// other wins: the ork landing on the hero crushes it, any other touch by the hero kills the ork.
/// </summary>
public class MountainOrk : Monster
{
    private const float MaxSpeedX = 10f;
    private const float MinSpeedY = -10f;

    [Data] private ParticleSystem? _snowTrailParticles;
    [Data] private float _jumpCooldown;
    [Data] private Vector2 _jumpForce;
    [Data] private AudioClip? _playerDeathSound;
    [Data] private AudioClip? _defaultDeathSound;
    private bool _jumpReady;
    private bool _isSnowTrailOn;
    private DelayedCallHandle _jumpingDelayedCall;
    private Action? _makeReady;

    public bool IsSnowTrailOn => _isSnowTrailOn;
    public bool IsJumpReady => _jumpReady;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // A cooldown of zero or less schedules nothing here, so no hop becomes ready by itself
        // after enabling.
        if (_jumpCooldown > 0f)
            DelayedCalls.AfterSeconds(ref _jumpingDelayedCall, _jumpCooldown, _makeReady ??= MakeReady);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        DelayedCalls.Stop(ref _jumpingDelayedCall);
    }

    protected override void OnFrame()
    {
        // In the air nothing is limited, and a hop that became ready waits for the next landing.
        if (!_isSnowTrailOn)
            return;
        if (_jumpReady)
            Jump();
        if (Rigidbody is { } body)
        {
            var v = body.Velocity;
            // Only rightward and downward speeds are capped: (14, -25) becomes (10, -10), while
            // (-14, 5) stays as it is.
            body.Velocity = new Vector2(MathF.Min(v.X, MaxSpeedX), MathF.Max(v.Y, MinSpeedY));
        }
    }

    public void Jump()
    {
        _jumpReady = false;
        SetSnowTrail(false);
        if (Rigidbody is { } body)
        {
            // Dropping the vertical speed first gives each hop the same lift, however fast the ork
            // was descending.
            body.Velocity = body.Velocity with { Y = 0f };
            body.AddForce(_jumpForce);
        }
        DelayedCalls.AfterSeconds(ref _jumpingDelayedCall, _jumpCooldown, _makeReady ??= MakeReady);
    }

    /// <summary>
    /// The base handler isn't called, so the usual exchange of blows on a sideways touch doesn't
    /// happen for this monster.
    /// </summary>
    protected override void OnContactBegin(Collision collision)
    {
        var other = collision.SceneObject;
        switch ((Layers)other.Layer)
        {
            case Layers.Ground:
                if (!_isSnowTrailOn)
                    SetSnowTrail(true);
                break;
            case Layers.DeathTrigger:
            case Layers.Boulder:
                Kill(other, DeathType.Undefined);
                break;
            case Layers.Player:
                OnHeroContact(collision);
                break;
        }
    }

    protected override void OnContactEnd(Collision collision)
    {
        if (collision.SceneObject.Layer == (int)Layers.Ground && _isSnowTrailOn)
            SetSnowTrail(false);
    }

    public override void Death(SceneObject? source, DeathType deathType, bool ignoreIsAliveCheck)
    {
        base.Death(source, deathType, ignoreIsAliveCheck);
        // Without this a pending call would make a hop ready after death.
        DelayedCalls.Stop(ref _jumpingDelayedCall);
    }

    /// <summary>
    /// Death calls this for deaths other than a fall, and FallCry for a fall.
    /// </summary>
    public override void LastCry() => UiAudioManager.PlayOneShot(AudioSource, _playerDeathSound);

    public override void FallCry() => UiAudioManager.PlayOneShot(AudioSource, _defaultDeathSound);

    public override void ResetObject()
    {
        base.ResetObject();
        _jumpReady = false;
        SetSnowTrail(false);
        DelayedCalls.Stop(ref _jumpingDelayedCall);
    }

    private void OnHeroContact(Collision collision)
    {
        // The collider may sit on a child of the hero, hence the search through the parents.
        var hero = collision.SceneObject.GetComponentInParent<CharacterController>();
        if (hero is null || !IsAlive)
            return;
        collision.GetContacts(ContactPoints);
        foreach (var contact in ContactPoints)
        {
            // An upward normal means the ork is on top: it crushes the hero and bounces off. The
            // loop goes on, so a later point that isn't upward can still kill the ork.
            if (contact.Normal.Y > 0f)
            {
                hero.DeathAbove();
                Jump();
                continue;
            }
            // A dashing hero kills the ork without being hurt; otherwise DownhillKill is called on
            // the hero too.
            if (!hero.IsDashing)
                hero.DownhillKill();
            Kill(hero.SceneObject, DeathType.Undefined);
            return;
        }
    }

    private void SetSnowTrail(bool on)
    {
        _isSnowTrailOn = on;
        if (_snowTrailParticles is null)
            return;
        if (on)
            _snowTrailParticles.Play();
        else
            _snowTrailParticles.Stop();
    }

    private void MakeReady() => _jumpReady = true;
}
