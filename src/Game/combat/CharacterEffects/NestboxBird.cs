/*
 * Flies a bird out from where it was placed and then steers it to its hero, where it is destroyed.
 * Initialize must run before the first OnFrame, because a bird without a living hero destroys
 * itself. One signed speed drives the flight: it drops steadily through zero, and once below
 * -_returnSpeed homing takes over for good.
 */
using System.Numerics;
using Korvane.Engine;

namespace Assets.Scripts.HeroEffects;

/// <summary>A bird that spins out in an arc, slows, turns back and homes in on its hero.</summary>
public class NestboxBird : Behaviour
{
    private const float ArrivalSquaredDistance = 0.5f;
    private const float SpinLimit = 720f;

    [Data] private float _minSpeed = 6f;
    [Data] private float _maxSpeed = 9f;
    [Data] private float _acceleration = 12f;
    [Data] private float _returnSpeed = 10f;
    [Data] private float _angularVelocity = 720f;

    private CharacterController? _nestbox;
    private Vector3 _launchDirection;
    private float _speed;
    private float _currentAngle;
    private bool _isAngleFixed;

    public bool IsReturning => _speed < -_returnSpeed;
    public bool IsAngleFixed => _isAngleFixed;

    public void Initialize(CharacterController hero, int? angle = null)
    {
        _nestbox = hero;
        // 90 degrees is straight up and 180 is straight left, so a random launch goes up and to
        // the left.
        var degrees = angle ?? GameRandom.Range(90, 180);
        _speed = GameRandom.Range(_minSpeed, _maxSpeed);
        var radians = degrees * MathF.PI / 180f;
        _launchDirection = new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f);
        _currentAngle = degrees;
    }

    protected override void OnFrame()
    {
        if (!_nestbox.IsAlive())
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        var dt = Runtime!.Clock.DeltaTime;
        if (!IsReturning)
        {
            Transform.Position += _launchDirection * (_speed * dt);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _currentAngle * MathF.PI / 180f);
            // Starting at 6, the bird stops after half a second and 1.5 units, slides back along
            // the same line, and starts homing after about 1.33 seconds.
            _speed -= _acceleration * dt;
            // The spin starts at the launch angle, ends past 720 degrees, and then stays level at
            // 0.
            if (_currentAngle > SpinLimit)
            {
                _currentAngle = 0f;
                _isAngleFixed = true;
            }
            else if (!_isAngleFixed)
                _currentAngle += _angularVelocity * dt;
            return;
        }
        var d = _nestbox!.Transform.Position - Transform.Position;
        d.Z = 0f;
        // Normalizing a zero vector would give NaN and spoil the position.
        if (d.LengthSquared() > 0f)
            Transform.Position += Vector3.Normalize(d) * (_returnSpeed * dt);
        // The distance was taken before this frame's move; 0.5 squared units is about 0.71 units.
        if (d.LengthSquared() < ArrivalSquaredDistance)
            SceneObject.Destroy(SceneObject);
    }
}
