using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

/// <summary>
/// The floating companions' shared motion: a horizontal pull towards a point ahead of the hero, a fall
/// from above the target height and a ride up with the hero's bounces.
/// </summary>
public abstract class CompanionFollower : Behaviour
{
    [Data] public float DistDelta;
    [Data] public float FollowSpeed = 3f;
    [Data] public float Speed;
    [Data] public float Acceleration = 20f;
    [Data] protected Vector3 _vector3x = Vector3.UnitX;
    [Data] protected Vector3 _vector3y = Vector3.UnitY;
    [Data] protected Vector3 _vector3z = Vector3.UnitZ;

    protected Transform? _transform;
    protected Vector3 _curPos;
    protected float _curVertSpeed;
    protected float _newX;
    protected float _newY;

    /// <summary>A kind whose every piece of round state <see cref="ResetForRound"/> undoes, so a kept hero may keep it.</summary>
    public virtual bool IsReusable => false;

    /// <summary>Back to a new one's state, out of play: its first frame comes again as a new one's.</summary>
    public virtual void ResetForRound()
    {
        _transform = null;
        _curPos = Vector3.Zero;
        _curVertSpeed = 0f;
        _newX = 0f;
        _newY = 0f;
    }

    protected void TakeTransform()
    {
        _transform = Transform;
        _curPos = _transform.Position;
        _newX = _curPos.X;
        _newY = _curPos.Y;
    }

    protected void FollowStep(CharacterController hero, float distDelta, float height)
    {
        var dt = Runtime!.Clock.DeltaTime;
        _curPos = Transform.Position;
        var target = hero.Transform.Position;
        var targetX = target.X + distDelta;
        var speed = _curPos.X == targetX ? Speed : FollowSpeed * (targetX - _curPos.X);
        _newX = _curPos.X + speed * dt;

        var targetY = target.Y + height;
        if (_curPos.Y > targetY)
        {
            _curVertSpeed -= Acceleration * dt;
            _newY = _curPos.Y + _curVertSpeed * dt;
        }
        else if (hero.Rigidbody is { } body && body.Velocity.Y > 0f)
        {
            _curVertSpeed = body.Velocity.Y;
            _newY = targetY;
        }
        Transform.Position = _newX * _vector3x + _newY * _vector3y + _curPos.Z * _vector3z;
    }

    /// <summary>The kill combo as the companions feel it: up at once, down slowly, never above the cap.</summary>
    public static float SmoothCombo(float current, float maxCombo, float decay)
    {
        var combo = ComboComponent.Points.Value;
        if (combo > current)
            current = combo;
        if (current > 0f)
            current = MathF.Max(0f, current - decay);
        return MathF.Min(current, maxCombo);
    }
}
