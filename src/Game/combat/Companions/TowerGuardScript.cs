/*
 * Each frame picks one state in a fixed order: hero gone, guard already fallen, hero dead, hero
 * sliding, then normal following and shooting. The shot timer is shared by two callbacks:
 * OnTriggerStay runs it down on physics steps, and OnFrame fires and refills it. Movement comes
 * from CompanionFollower until the slope hands it to the hero's transform, or the fall hands it to
 * the physics body.
 */
using System.Numerics;
using Korvane.Engine;

/// <summary>
/// A little guard in a tower that follows the hero and shoots arrows while monsters are near; it rides
/// on the hero downhill and tumbles away when the hero falls.
/// </summary>
public class TowerGuardScript : CompanionFollower
{
    private const float Height = 0.9f;
    private const string MonsterTag = "Monster";

    [Data] public CharacterController? Player;
    [Data] public SceneObject? GuardSprite;
    [Data] public GuardArrow? GuardArrow;
    [Data] public float MaxCombo = 10f;
    [Data] private float _fireRate = 2f;
    [Data] private float _fireTimer = 1f;
    [Data] private Vector3 _downhillPosition = new(-0.5f, 0.6f, 0f);

    private Animator? _guardAnim;
    private Body? _rigidbody;
    private float _curCombo;
    private bool _isDead;
    private bool _isDownhillPosition;

    public float FireTimer => _fireTimer;
    public bool IsDead => _isDead;
    public int Shots { get; private set; }

    protected override void OnFirstFrame()
    {
        TakeTransform();
        _guardAnim = GuardSprite?.GetComponent<Animator>();
        _rigidbody = SceneObject.GetComponent<Body>();
    }

    protected override void OnFrame()
    {
        if (!Player.IsAlive())
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        // After the fall the body moves the guard, so following must not write its position any
        // more.
        if (_isDead)
            return;
        var hero = Player!;
        if (hero.IsDead)
        {
            Fall();
            return;
        }
        if (hero.Sliding)
        {
            if (_isDownhillPosition)
                return;
            if (_rigidbody is not null)
                _rigidbody.Simulated = false;
            Transform.SetParent(hero.Transform, worldPositionStays: false);
            Transform.LocalPosition = _downhillPosition;
            Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            _isDownhillPosition = true;
            return;
        }
        // Decaying at a third of the usual pace keeps the faster firing going longer after a
        // combo.
        _curCombo = SmoothCombo(_curCombo, MaxCombo, Runtime!.Clock.DeltaTime / 3f);
        if (_fireTimer <= 0f)
        {
            if (GuardArrow is not null)
                SceneObject.Instantiate(GuardArrow.SceneObject, Transform.Position, Quaternion.Identity);
            _guardAnim?.SetTrigger("Shoot");
            Shots++;
            // At the defaults the wait is 2 seconds with no combo, 1.25 at a combo of 5 and 0.5 at
            // the cap.
            _fireTimer = _fireRate - 1.5f * _curCombo / MaxCombo;
        }
        FollowStep(hero, DistDelta, Height);
    }

    /// <summary>
    /// Runs once, since _isDead makes OnFrame return before it. The flag is set ahead of the body
    /// check, so a guard without a body stops as well.
    /// </summary>
    private void Fall()
    {
        _isDownhillPosition = false;
        _isDead = true;
        Transform.SetParent(null);
        if (_rigidbody is null)
            return;
        // The slope may have switched simulation off; it has to be on again for the push and spin
        // to take effect.
        _rigidbody.Simulated = true;
        _rigidbody.BodyType = BodyType.Dynamic;
        _rigidbody.AddForce(new Vector2(200f, GameRandom.Range(100, 300)));
        _rigidbody.AddTorque(GameRandom.Range(-1000, -500));
    }

    // The guard only counts down while monsters are inside its watch area.
    protected override void OnTriggerStay(Collider other)
    {
        // Each monster's call takes a step off, so two monsters in the area bring the next shot
        // twice as soon.
        if (!_isDead && other.CompareTag(MonsterTag))
            _fireTimer -= Runtime!.Clock.FixedDeltaTime;
    }
}
