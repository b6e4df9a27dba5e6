using System.Numerics;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Player;
using Korvane.Player.Weapons;

namespace Korvane.Entities;

/// <summary>
/// Shoots on the rhythm of its owner hero's dashes: on every (cooldown + 1)-th end of its owner hero's
/// dash it fires its projectile from the projectile pool. Once the hero reaches Downhill it falls silent
/// for good.
/// </summary>
public class DashingProjectileThrower : Behaviour
{
    [Data] protected int _cooldown;

    /// <summary>Dash ends still to pass before the next shot.</summary>
    public int RemainingDashes;

    private Action<CharacterController>? _onDashEnded;
    private Action<WorldName>? _onWorldChanged;

    // A copy made ahead makes its handlers now: its creation then makes none.
    protected override void OnMadeAhead()
    {
        _onDashEnded ??= OnDashEnded;
        _onWorldChanged ??= OnWorldChanged;
    }

    public IPlayerOwnedEntity? PlayerOwnedEntity { get; set; }

    public IPoolableProjectile? ProjectileTemplate { get; set; }

    protected override void OnCreated()
    {
        CharacterController.DashEnded += _onDashEnded ??= OnDashEnded;
        LevelController.CurrentWorldName.Changed += _onWorldChanged ??= OnWorldChanged;
    }

    // Kept over a round reset: it joins again after what joined since, as a new one does.
    protected override void OnRenewed()
    {
        Unsubscribe();
        CharacterController.DashEnded += _onDashEnded;
        LevelController.CurrentWorldName.Changed += _onWorldChanged;
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_onDashEnded is not null)
            CharacterController.DashEnded -= _onDashEnded;
        if (_onWorldChanged is not null)
            LevelController.CurrentWorldName.Changed -= _onWorldChanged;
    }

    /// <summary>Where a shot starts: the owning spell or follower's place plus the template's own position.</summary>
    protected virtual Vector3 ProjectileSpawnPosition()
    {
        var origin = PlayerOwnedEntity?.CachedTransform.Position ?? Transform.Position;
        return ProjectileTemplate is null ? origin : origin + ProjectileTemplate.SceneComponent.Transform.Position;
    }

    public virtual void Shoot()
    {
        if (ProjectileTemplate is null || PlayerOwnedEntity is null)
            return;
        // Placed and set up before it wakes, so its enable step already flies from the right spot.
        var projectile = ProjectilesPool.GetInstance(ProjectileTemplate, activateInstance: false);
        var transform = projectile.SceneComponent.Transform;
        transform.Position = ProjectileSpawnPosition();
        transform.Rotation = ProjectileTemplate.SceneComponent.Transform.Rotation;
        projectile.Setup(PlayerOwnedEntity.SceneEntity);
        projectile.SceneComponent.SceneObject.SetActive(true);
    }

    private void OnWorldChanged(WorldName world)
    {
        if (world == WorldName.Downhill)
            Unsubscribe();
    }

    private void OnDashEnded(CharacterController hero)
    {
        // A thrower made in Downhill saw no world change: it stays silent there too.
        if (PlayerOwnedEntity?.Owner is not { } owner || !ReferenceEquals(owner, hero)
            || LevelController.CurrentWorldName.Value == WorldName.Downhill || !SceneObject.ActiveInHierarchy)
            return;
        if (RemainingDashes > 0)
        {
            RemainingDashes--;
            return;
        }
        RemainingDashes = _cooldown;
        Shoot();
    }
}
