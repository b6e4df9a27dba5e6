using System.Numerics;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Player;
using Korvane.Player.Weapons;

/// <summary>
/// Shoots on the rhythm of its owner hero's dashes: on every (cooldown + 1)-th
/// end of its owner hero's dash it fires its projectile from the projectile pool; never in Downhill.
/// </summary>
public class DashingProjectileThrower : Behaviour
{
    [Data] protected int _cooldown;
    [Data] protected Vector3 _spawnOffset = new(0.4f, 0.3f, 0f);

    /// <summary>Dash ends still to pass before the next shot.</summary>
    public int RemainingDashes;

    private Action<CharacterController>? _onDashEnded;

    public IPlayerOwnedEntity? PlayerOwnedEntity { get; set; }

    public IPoolableProjectile? ProjectileTemplate { get; set; }

    protected override void OnCreated() => CharacterController.DashEnded += _onDashEnded ??= OnDashEnded;

    protected override void OnDestroyed()
    {
        if (_onDashEnded is not null)
            CharacterController.DashEnded -= _onDashEnded;
    }

    protected virtual Vector3 SpawnPosition() => Transform.Position + _spawnOffset;

    public virtual void Shoot()
    {
        if (ProjectileTemplate is null || PlayerOwnedEntity is null)
            return;
        var projectile = ProjectilesPool.GetInstance(ProjectileTemplate, activateInstance: false);
        var transform = projectile.SceneComponent.Transform;
        transform.Position = SpawnPosition();
        transform.Rotation = ProjectileTemplate.SceneComponent.Transform.Rotation;
        projectile.Setup(PlayerOwnedEntity.SceneEntity);
        projectile.SceneComponent.SceneObject.SetActive(true);
    }

    private void OnDashEnded(CharacterController hero)
    {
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
