using Korvane.Engine;
using Korvane.Game;
using Korvane.Entities;

namespace Korvane.Units.Followers;

/// <summary>
/// Base of every follower kind. An instance is made disabled at its home spot; the selected kind moves
/// out at round start and follows the hero until the round reset remakes it. Arrival in Downhill stops
/// it where it stands.
/// </summary>
public class Follower : Unit, IPlayerOwnedEntity
{
    [Data] private FollowerType _followerType;

    private readonly Action _onRoundStarted;
    private readonly Action<WorldName> _onWorldChanged;

    // Made with the copy: a follower first comes into play at a round's reset.
    public Follower()
    {
        _onRoundStarted = OnRoundStarted;
        _onWorldChanged = CurrentWorldNameOnChanged;
    }

    public CharacterController? Owner { get; set; }

    public FollowerType FollowerType => _followerType;

    public bool IsFollowing { get; set; }

    public AudioSource? AudioSource { get; private set; }

    Entity IPlayerOwnedEntity.SceneEntity => this;
    Transform IPlayerOwnedEntity.CachedTransform => CachedTransform;
    CharacterController? IPlayerOwnedEntity.Owner => Owner;

    protected override void OnCreated()
    {
        base.OnCreated();
        AudioSource = GetComponent<AudioSource>();
        Enabled = false;
        GameController.RoundStarted += _onRoundStarted;
        LevelController.CurrentWorldName.Changed += _onWorldChanged;
    }

    protected override void OnRenewed()
    {
        base.OnRenewed();
        GameController.RoundStarted -= _onRoundStarted;
        GameController.RoundStarted += _onRoundStarted;
        LevelController.CurrentWorldName.Changed -= _onWorldChanged;
        LevelController.CurrentWorldName.Changed += _onWorldChanged;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameController.RoundStarted -= _onRoundStarted;
        LevelController.CurrentWorldName.Changed -= _onWorldChanged;
    }

    public virtual void MoveOut()
    {
        Enabled = true;
        IsFollowing = true;
        Owner = GameController.PlayerCharacter;
    }

    public virtual void CurrentWorldNameOnChanged(WorldName world)
    {
        if (world != WorldName.Downhill)
            return;
        Enabled = false;
        Owner = null;
        IsFollowing = false;
    }

    /// <summary>Each kind stands at its own home spot between rounds.</summary>
    public virtual void ResetPosition()
    {
    }

    private static readonly List<DashingProjectileThrower> Throwers = [];

    /// <summary>A kind whose every piece of round state <see cref="ResetForRound"/> undoes, so a reset may keep it instead of making it again.</summary>
    public virtual bool IsReusable => false;

    /// <summary>
    /// Back to the state its template makes: off duty, still, every part as made. Renewed beforehand
    /// (out of play), it comes back in as a new one, so what a new one does as it starts (faces,
    /// animators, their random picks) happens again, in the same order.
    /// </summary>
    public virtual void ResetForRound()
    {
        ResetObject();
        Enabled = false;
        Owner = null;
        IsFollowing = false;
        if (GetComponent<Body>() is { } body)
        {
            body.Velocity = System.Numerics.Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        GetComponent<DashingFollowerBehaviour>()?.ResetForRound();
        GetComponent<CompanionMovementBehaviour>()?.TargetTransform = null;
        Throwers.Clear();
        SceneObject.GetComponentsInChildren(Throwers, includeInactive: true);
        foreach (var thrower in Throwers)
            thrower.RemainingDashes = 0;
        Throwers.Clear();
        var template = SceneObject.Origin;
        if (template is not null)
        {
            TemplateLook.Restore(SceneObject, template);
            Transform.LocalPosition = template.Transform.LocalPosition;
        }
        if (_resetAt is { } at)
        {
            Transform.Position = at;
            Transform.Rotation = System.Numerics.Quaternion.Identity;
        }
        SceneObject.SetActive(template?.ActiveSelf ?? true);
    }

    private System.Numerics.Vector3? _resetAt;

    /// <summary>As <see cref="ResetForRound"/>, placed and unturned as a new copy made at <paramref name="position"/> would be.</summary>
    public void ResetForRoundAt(System.Numerics.Vector3 position)
    {
        _resetAt = position;
        try
        {
            ResetForRound();
        }
        finally
        {
            _resetAt = null;
        }
    }

    private void OnRoundStarted()
    {
        if (GameData.Followers.SelectedFollowerType.Value is { } selected && selected == _followerType)
            MoveOut();
    }
}
