using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Units.Followers;

/// <summary>
/// Base of every follower kind. An instance is made disabled at its home spot; the selected kind moves
/// out at round start and follows the hero until the round reset remakes it. Arrival in Downhill stops
/// it where it stands.
/// </summary>
public class Follower : Unit, IPlayerOwnedEntity
{
    [Data] private FollowerType _followerType;

    private Action? _onRoundStarted;
    private Action<WorldName>? _onWorldChanged;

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
        GameController.RoundStarted += _onRoundStarted ??= OnRoundStarted;
        LevelController.CurrentWorldName.Changed += _onWorldChanged ??= CurrentWorldNameOnChanged;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_onRoundStarted is not null)
            GameController.RoundStarted -= _onRoundStarted;
        if (_onWorldChanged is not null)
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

    private void OnRoundStarted()
    {
        if (GameData.Followers.SelectedFollowerType.Value is { } selected && selected == _followerType)
            MoveOut();
    }
}
