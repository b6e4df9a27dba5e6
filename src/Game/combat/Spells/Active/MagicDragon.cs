using System.Numerics;
using Korvane.Engine;

/// <summary>A magic dragon flying ahead on a curve, biting every monster on its way, then gone in a portal.</summary>
public sealed class MagicDragon : ActiveSpellCollisionHandler
{
    public const float PortalDestroyDelay = 3.5f;

    [Data] private SpriteRenderer? _spriteRenderer;
    [Data] private float _lifetime = 1.6f;
    [Data] private float _horizontalSpeed = 14f;
    [Data] private Curve _verticalSpeedCurve = Curve.Constant(0f);
    [Data] private SceneObject? _dragonPortal;
    public float CurveCoefficient = 1f;
    private float _lifeTimer;
    private Transform? _transform;
    private Body? _rigidbody;
    private Action? _finish;
    private Action? _hideSprite;

    protected override void OnFirstFrame()
    {
        _transform = Transform;
        _rigidbody = GetComponent<Body>();
        DelayedCalls.Instance.AfterSeconds(_lifetime, _finish ??= FinishIfAlive);
    }

    protected override void OnFrame()
    {
        _lifeTimer += Runtime!.Clock.DeltaTime;
        var velocity = new Vector2(_horizontalSpeed, _verticalSpeedCurve.Evaluate(_lifeTimer) * CurveCoefficient);
        if (_rigidbody is not null)
            _rigidbody.Velocity = velocity;
        var length = velocity.Length();
        if (length > 0f && _transform is not null)
        {
            var degrees = MathF.Acos(Math.Clamp(velocity.Y / length, -1f, 1f)) * (180f / MathF.PI);
            _transform.LocalAngle = -(degrees - 90f);
        }
    }

    public void Finish()
    {
        Enabled = false;
        if (_rigidbody is not null)
            _rigidbody.Velocity = Vector2.Zero;
        _dragonPortal?.SetActive(true);
        DelayedCalls.Instance.AfterSeconds(0.02f, _hideSprite ??= HideSprite);
        SceneObject.Destroy(SceneObject, PortalDestroyDelay);
    }

    private void FinishIfAlive()
    {
        if (this.IsAlive())
            Finish();
    }

    private void HideSprite()
    {
        if (_spriteRenderer.IsAlive())
            _spriteRenderer!.Enabled = false;
    }
}
