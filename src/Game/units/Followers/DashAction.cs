/*
 * Runs a follower's dash as a small timer that its owner must drive: Execute starts it, Update
 * advances it, and Reset drops it without touching the body. Each Update overwrites the body's
 * velocity, so movement set earlier in the same step is lost.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Units.Followers;

/// <summary>A follower's short dash: a tenth of a second at full speed, then a hard stop.</summary>
public sealed class DashAction
{
    public const float InitialSpeed = 30f;
    public const float StaticSpeedTime = 0.1f;
    public const float DashDeceleration = 1000f;

    private readonly Animator? _animator;
    private readonly Body? _rigidbody;
    private readonly AudioSource? _audioSource;
    private readonly AudioClip? _dashSound;
    private float _remainingStaticSpeedTime;
    private float _verticalSpeed;

    public DashAction(Animator? animator, Body? rigidbody, AudioSource? audioSource, AudioClip? dashSound)
    {
        _animator = animator;
        _rigidbody = rigidbody;
        _audioSource = audioSource;
        _dashSound = dashSound;
    }

    public bool IsClimbing { get; set; }

    public bool IsActive { get; private set; }

    public float Speed { get; private set; }

    public void Execute()
    {
        UiAudioManager.PlayOneShot(_audioSource, _dashSound);
        _remainingStaticSpeedTime = StaticSpeedTime;
        _verticalSpeed = _rigidbody?.Velocity.Y ?? 0f;
        _animator?.Play("Pushing");
        Speed = InitialSpeed;
        IsActive = true;
    }

    public void Reset()
    {
        _remainingStaticSpeedTime = 0f;
        _verticalSpeed = 0f;
        Speed = 0f;
        IsActive = false;
        IsClimbing = false;
    }

    public void Update(float deltaTime)
    {
        _remainingStaticSpeedTime -= deltaTime;
        // At 1000 per second a step of 0.02 takes off 20, so the speed goes 30, 10, -10 and the
        // dash ends on the second slowing step.
        if (_remainingStaticSpeedTime < 0f)
            Speed -= DashDeceleration * deltaTime;
        if (Speed > 0f)
        {
            _rigidbody?.Velocity = new Vector2(Speed, IsClimbing ? Speed : 0f);
            return;
        }
        // Gives back the vertical speed saved by Execute, so a fall cut short by the dash goes on
        // at its old speed.
        _rigidbody?.Velocity = new Vector2(0f, _verticalSpeed);
        IsActive = false;
    }
}
