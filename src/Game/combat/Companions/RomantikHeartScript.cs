/*
 * Follows the hero with one of two motions, a loose pull on level ground and a velocity match on a
 * slope, and pulses at a rate set by recent points. Initialize must run before the first frame,
 * because OnFrame destroys a heart that has no hero transform. Each frame updates the bonus and
 * the pulse first, then reads the position that both motion methods start from.
 */
using System.Numerics;
using Korvane.Engine;

/// <summary>A heart that floats behind the hero and beats faster as the round's points climb.</summary>
public class RomantikHeartScript : Behaviour
{
    private const float HeightAbove = 1.4f;
    private const float MaxBonus = 20f;

    [Data] public float DistDelta = 0.6f;
    [Data] public float FollowSpeed = 3f;
    [Data] public float Speed;
    [Data] public float HightDelta = 0.3f;
    [Data] public float VertSpeed = 3f;
    [Data] private float _pulsFrq = 1f;
    [Data] private Vector3 _downhillOffset = new(-1f, 1.2f, 0f);
    [Data] private Vector3 _vector3x = Vector3.UnitX;
    [Data] private Vector3 _vector3y = Vector3.UnitY;
    [Data] private Vector3 _vector3z = Vector3.UnitZ;

    public CharacterController? Player;

    private Body? _playerRigidBody;
    private Transform? _characterTransform;
    private Animator? _heartAnim;
    private Vector3 _curPos;
    private float _pulsTimer;
    private float _curPoints;
    /// <summary>
    /// The highest points seen so far; it is not lowered when points fall, so regaining them adds
    /// no bonus.
    /// </summary>
    private float _prevPoints;
    private float _pointsBonus;
    private float _horizSpeed;

    public float PointsBonus => _pointsBonus;
    public int Beats { get; private set; }

    public void Initialize(CharacterController hero)
    {
        Player = hero;
        _playerRigidBody = hero.Rigidbody;
        _characterTransform = hero.Transform;
    }

    protected override void OnFirstFrame()
    {
        _heartAnim = SceneObject.GetComponentInChildren<Animator>();
        _pulsTimer = _pulsFrq;
    }

    protected override void OnFrame()
    {
        if (!Player.IsAlive() || _characterTransform is null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        var dt = Runtime!.Clock.DeltaTime;
        _curPoints = GameController.Points;
        // Only the rise since the last peak is added: going from 4 to 7 points adds 3. The first
        // frame counts from zero.
        if (_curPoints > _prevPoints)
        {
            _pointsBonus += _curPoints - _prevPoints;
            _prevPoints = _curPoints;
        }
        _pointsBonus = MathF.Min(_pointsBonus, MaxBonus);

        _pulsTimer -= dt;
        if (_pulsTimer <= 0f)
        {
            // At the default _pulsFrq of 1, a bonus of 10 halves the wait to 0.5 seconds. The cap
            // above keeps the subtracted part from passing 1.
            _pulsTimer = _pulsFrq - _pointsBonus / MaxBonus;
            _heartAnim?.Play("Puls", 0f);
            Beats++;
        }
        // The bonus drains by one a second, so the beat slows again when no points come in.
        if (_pointsBonus > 0f)
            _pointsBonus -= dt;

        _curPos = Transform.Position;
        if (Player!.Sliding)
            DownhillFollowingCalculations(dt);
        else
            NormalFollowingCalculations(dt);
    }

    private void NormalFollowingCalculations(float dt)
    {
        var hero = _characterTransform!.Position;
        var x = _curPos.X;
        var y = _curPos.Y;
        // Within DistDelta on either side the heart moves at Speed, which is 0 by default. One
        // unit behind, it moves at 3 * (0.6 + 1) = 4.8 and comes to rest about 0.6 behind.
        var horizontal = hero.X - x > DistDelta || x - hero.X > DistDelta ? FollowSpeed * (DistDelta + hero.X - x) : Speed;
        var vertical = 0f;
        if (y - hero.Y + HeightAbove > HightDelta)
            vertical = -VertSpeed * (y - hero.Y + HeightAbove);
        else if (hero.Y + HeightAbove - y > HightDelta)
            vertical = VertSpeed * (hero.Y + HeightAbove - y);
        var newX = x + horizontal * dt;
        var newY = y + vertical * dt;
        Transform.Position = newX * _vector3x + newY * _vector3y + _curPos.Z * _vector3z;
    }

    private void DownhillFollowingCalculations(float dt)
    {
        var hero = _characterTransform!.Position;
        var velocity = _playerRigidBody?.Velocity ?? Vector2.Zero;
        var dashing = Player!.IsDashing;
        var x = _curPos.X;
        var y = _curPos.Y;
        var ox = _downhillOffset.X;
        var oy = _downhillOffset.Y;
        // Behind its place the heart adds the gap to the hero's speed, and more than 2 ahead of
        // it, it falls back. During a dash, unless it is that far ahead, _horizSpeed keeps its
        // last value, which is why it is a field.
        if (x < hero.X + ox && !dashing)
            _horizSpeed = velocity.X + (hero.X + ox - x);
        else if (x > hero.X + ox + 2f)
            _horizSpeed = velocity.X - (ox + (x - hero.X) + 2f);
        else if (!dashing)
            _horizSpeed = velocity.X;
        float vertical;
        if (y > hero.Y + oy)
            vertical = velocity.Y - MathF.Abs(hero.Y + oy - y);
        else
        {
            vertical = velocity.Y;
            if (y < hero.Y + oy - 2f)
                vertical += MathF.Abs(oy + (y - hero.Y) - 2f);
        }
        Transform.Position = _curPos + new Vector3(_horizSpeed, vertical, 0f) * dt;
    }
}
