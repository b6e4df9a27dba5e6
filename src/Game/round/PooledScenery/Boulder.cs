/*
 * Takes a boulder from solid to cracked to blown apart. A dash arrives either through the static
 * Dashed event, for a hero already touching the boulder, or through OnContactBegin, and both lead
 * to ReceiveHit, which cracks a solid boulder and explodes a cracked one. Cracking hides the solid
 * object and borrows nine fragments from LevelObjectsPool, held in _parts until Release gives them
 * back. On reuse Setup(data) has to set the cracked flag anew, since ResetObject leaves it as it
 * was.
 */
using System.Numerics;
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.UI;

/// <summary>
/// A rock in the hero's way. The first hit cracks it into nine loose fragments (a dash into a solid
/// one also bumps the hero back), the second blows it apart; one placed cracked needs a single hit.
/// </summary>
public class Boulder : Behaviour, IPoolableLevelObject
{
    private const float FragmentStepX = 0.255f;
    private const float FragmentStepY = 0.2f;
    private static readonly List<ContactPoint> _contactPoints = [];

    /// <summary>
    /// The boulder this copy was made from, set by CreateInstance; ResetObject takes the starting
    /// rotation and scale from it.
    /// </summary>
    private Boulder? _original;
    [Data] private BoulderPart? _boulderPart;
    [Data] private Animator? _flashAnimator;
    [Data] private SceneObject? _solid;
    private readonly List<BoulderPart> _parts = [];
    private bool _isCracked;
    private bool _isDestroyed;
    private Collider? _collider;
    private AudioSource? _audioSource;
    /// <summary>
    /// Created on the first enable and kept, so OnDisabled removes the same delegate that was
    /// added.
    /// </summary>
    private Action<CharacterController>? _onDashed;

    public static event Action<Boulder>? Destroyed;

    public Component SceneComponent => this;
    public bool IsCracked => _isCracked;
    public bool IsBlownApart => _isDestroyed;
    public IReadOnlyList<BoulderPart> Parts => _parts;

    protected override void OnCreated()
    {
        _collider = SceneObject.GetComponent<Collider>();
        _audioSource = SceneObject.GetComponent<AudioSource>();
    }

    public IPoolableObject CreateInstance()
    {
        var copy = SceneObject.Instantiate(this);
        copy._original = this;
        return copy;
    }

    public void Setup(PoolableObjectData data)
    {
        _isCracked = data is BoulderData { IsCracked: true };
        Setup();
    }

    /// <summary>
    /// Shared by placement and by ReceiveHit, so a boulder placed cracked and one cracked in play
    /// get their fragments the same way. It adds to _parts without emptying it, so Release must
    /// come before another cracked setup.
    /// </summary>
    public void Setup()
    {
        if (!_isCracked)
        {
            _solid?.SetActive(true);
            return;
        }
        if (_boulderPart is not null)
        {
            for (var row = 0; row < 3; row++)
                for (var column = 0; column < 3; column++)
                {
                    var part = (BoulderPart)LevelObjectsPool.GetInstance(_boulderPart, activateInstance: true);
                    part.Transform.SetParent(Transform, worldPositionStays: false);
                    // Centres the grid on the boulder, top row first: row 0, column 0 lies at
                    // (-0.255, 0.2) and row 1, column 1 at the origin.
                    part.Transform.LocalPosition = new Vector3((column - 1) * FragmentStepX, (1 - row) * FragmentStepY, 0f);
                    _parts.Add(part);
                }
        }
        _solid?.SetActive(false);
    }

    public void ResetObject()
    {
        if (_original is not null)
        {
            Transform.Rotation = _original.Transform.Rotation;
            Transform.LocalScale = _original.Transform.LocalScale;
        }
        _isDestroyed = false;
        if (_collider is not null)
            _collider.Enabled = true;
        if (SceneObject.GetComponent<Body>() is { } body)
            body.IsKinematic = false;
        Release();
    }

    /// <summary>
    /// Emptying the list lets this run twice without harm, as when ResetObject is later followed by
    /// OnDestroyed: the second call finds nothing to return.
    /// </summary>
    public void Release()
    {
        foreach (var part in _parts)
            LevelObjectsPool.ReleaseInstance(part);
        _parts.Clear();
    }

    public void ReceiveHit()
    {
        UiAudioManager.Play(_audioSource);
        _flashAnimator?.SetTrigger("Flash");
        if (_isCracked)
        {
            Explode();
            return;
        }
        _isCracked = true;
        Setup();
    }

    public void CrushBoulder(CharacterController hero)
    {
        // Has to be tested before ReceiveHit, which sets _isCracked; afterwards a first hit would
        // look like a second and the hero would not be bumped.
        if (!_isCracked)
            hero.Bump(false);
        ReceiveHit();
        GameplayCamera.Shake();
    }

    public void Explode()
    {
        // Further hits on a boulder already blown apart end here, so the fragments are shot and
        // Destroyed is raised once until ResetObject clears the flag.
        if (_isDestroyed)
            return;
        _isDestroyed = true;
        if (_collider is not null)
            _collider.Enabled = false;
        if (SceneObject.GetComponent<Body>() is { } body)
            body.IsKinematic = true;
        foreach (var part in _parts)
            part.Shot();
        Destroyed?.Invoke(this);
    }

    // Its stones belong to the pool, not to a block destroyed with the boulder on it.
    protected override void OnDestroyed()
    {
        if (LevelObjectsPool.HasInstance)
            Release();
    }

    protected override void OnEnabled() => CharacterController.Dashed += _onDashed ??= OnDashed;

    protected override void OnDisabled() => CharacterController.Dashed -= _onDashed;

    private void OnDashed(CharacterController hero)
    {
        // The event is static and reaches each enabled boulder, so the touch test picks out the
        // one the hero is against.
        if (_collider is not null && hero.Collider is { } heroCollider && _collider.IsTouching(heroCollider))
            CrushBoulder(hero);
    }

    protected override void OnContactBegin(Collision collision)
    {
        if (collision.SceneObject.Layer != (int)global::Layer.Player)
            return;
        collision.GetContacts(_contactPoints);
        foreach (var point in _contactPoints)
        {
            var normal = point.Normal;
            // A level normal to the right counts only while the hero is dashing; a normal straight
            // up counts as a hit without a dash. A slanted one such as (0.7, 0.7) matches neither
            // branch.
            if (normal.X > 0f && normal.Y.IsEqual(0f))
            {
                if (GameController.PlayerCharacter is { IsDashing: true } hero)
                    CrushBoulder(hero);
            }
            else if (normal.X.IsEqual(0f) && normal.Y > 0f)
            {
                ReceiveHit();
            }
        }
    }

    internal static void ResetState() => Destroyed = null;
}
