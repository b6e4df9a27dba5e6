using System.Numerics;
using Assets.Scripts.Game;
using Korvane.Engine;
using Korvane.Level;
using Korvane.UI;

/// <summary>
/// A cab on the cable: running into its side kills the hero, and the hero takes fright when it is
/// about to. A still cab may carry a winter chest on a chain.
/// </summary>
public class FunicularCab : Behaviour, IPoolableLevelObject
{
    private const int SnowParticles = 150;
    // Where the hero's front meets the cab's left side, and how far below the cab's hook its floor hangs.
    private const float CabFrontOffset = 3.853f;
    private const float HeroFrontOffset = 0.5f;
    private const float HeroFootOffset = 0.95f;
    private const float CabFloorOffset = 9.25f;
    private const float FallAcceleration = 9.8f;
    private const float MaxTimeDivisor = 0.01f;
    private const float NoSpeed = 1e-6f;
    private static readonly List<ContactPoint> _contactPoints = [];

    [Data] private ParticleSystem? _snowParticles;
    [Data] private SceneObject? _chestChain;
    [Data] private Transform? _chestSpawnTransform;
    [Data] private SceneObject? _winterChest;
    private Animator? _animator;
    private NightSpritesHandler? _balloon;
    private AudioSource? _audioSource;
    private SceneObject? _lockedChest;
    private bool _isMoving;

    public Component SceneComponent => this;
    public bool IsMoving => _isMoving;
    public SceneObject? LockedChest => _lockedChest;

    protected override void OnCreated()
    {
        _animator = SceneObject.GetComponent<Animator>();
        _balloon = SceneObject.GetComponentInChildren<NightSpritesHandler>();
        _audioSource = SceneObject.GetComponent<AudioSource>();
    }

    public IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    // Placed while still out of play, where its animator cannot start a state yet.
    protected override void OnEnabled()
    {
        if (_isMoving)
            _animator?.Play("Move");
    }

    public void Setup(PoolableObjectData data)
    {
        _isMoving = data is FunicularData { IsMoving: true };
        _chestChain?.SetActive(false);
        if (_isMoving)
        {
            if (_balloon is not null)
                _balloon.Enabled = true;
            _animator?.Play("Move");
            return;
        }
        if (_balloon is not null)
            _balloon.Enabled = false;
        // Only a yes or no: the request itself counts as a placed chest for the spawner's timing.
        if (LockedChestsSpawner.Instance.RequestChest() is null || _winterChest is null)
            return;
        var at = _chestSpawnTransform?.Position ?? Transform.Position;
        _lockedChest = Runtime!.Instantiate(_winterChest, at, Quaternion.Identity);
        _chestChain?.SetActive(true);
    }

    public void ResetObject()
    {
        if (_lockedChest.IsAlive())
            SceneObject.Destroy(_lockedChest!);
        _lockedChest = null;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer != (int)global::Layer.Player || other.SceneObject.GetComponent<CharacterController>() is not { } hero)
            return;
        if (_isMoving || IsAboutToHit(hero))
            hero.CloseToObstacle();
    }

    /// <summary>Whether the hero, at its speed, reaches the cab's side before it could drop below its floor.</summary>
    public bool IsAboutToHit(CharacterController hero)
    {
        var position = hero.Transform.Position;
        var velocity = hero.Rigidbody?.Velocity ?? Vector2.Zero;
        var cab = Transform.Position;
        var distance = cab.X - CabFrontOffset - (position.X + HeroFrontOffset);
        var divisor = MathF.Min(MaxTimeDivisor, velocity.X);
        // A standing hero reaches nothing; the quotients below would be infinite or undefined.
        if (MathF.Abs(divisor) < NoSpeed)
            return false;
        var time = distance / divisor;
        var limit = 0.5f * (position.Y + HeroFootOffset - (cab.Y - CabFloorOffset)) / (MathF.Abs(velocity.Y) + FallAcceleration * time);
        if (!float.IsFinite(time) || !float.IsFinite(limit))
            return false;
        return !(time > limit);
    }

    protected override void OnContactBegin(Collision collision)
    {
        if (collision.SceneObject.Layer != (int)global::Layer.Player || collision.SceneObject.GetComponent<CharacterController>() is not { } hero || hero.IsDead)
            return;
        collision.GetContacts(_contactPoints);
        foreach (var point in _contactPoints)
        {
            if (!(point.Normal.X > 0f && point.Normal.Y <= 0f))
                continue;
            hero.SpeedDeath();
            UiAudioManager.Play(_audioSource);
            if (!_isMoving)
            {
                _animator?.Play("Hit");
                _snowParticles?.Emit(SnowParticles);
            }
        }
    }
}
