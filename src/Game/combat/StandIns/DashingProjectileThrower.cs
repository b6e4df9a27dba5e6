/*
 * Subscribes to the static dash-end event at creation and filters each call down to its own hero.
 * A dash that passes either lowers the counter or refills it and calls Shoot, which needs
 * ProjectileTemplate and PlayerOwnedEntity set beforehand.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Player.Weapons;

/// <summary>
/// Stand-in for the hero-side thrower until the thrown weapons are built: on every (cooldown + 1)-th
/// end of its owner hero's dash it fires its projectile from the projectile pool; never in Downhill.
/// </summary>
public class DashingProjectileThrower : Behaviour
{
    [Data] protected int _cooldown;
    [Data] protected Vector3 _spawnOffset = new(0.4f, 0.3f, 0f);

    /// <summary>
    /// Starts at zero, so the first counted dash fires; with a cooldown of 2, shots come on dashes
    /// 1, 4 and 7.
    /// </summary>
    private int _dashesToShot;
    private Action<CharacterController>? _onDashEnded;

    public IPlayerOwnedEntity? PlayerOwnedEntity { get; set; }

    public Projectile? ProjectileTemplate { get; set; }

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
        // Taken inactive so that place, rotation and owner are set before SetActive wakes it.
        var projectile = ProjectilesPool.GetInstance(ProjectileTemplate, activateInstance: false);
        projectile.Transform.Position = SpawnPosition();
        projectile.Transform.Rotation = ProjectileTemplate.Transform.Rotation;
        projectile.Setup(PlayerOwnedEntity.SceneEntity);
        projectile.SceneObject.SetActive(true);
    }

    private void OnDashEnded(CharacterController hero)
    {
        // Dashes rejected here leave the counter untouched, so the cooldown pauses meanwhile.
        if (PlayerOwnedEntity?.Owner is not { } owner || !ReferenceEquals(owner, hero)
            || LevelController.CurrentWorldName.Value == WorldName.Downhill || !SceneObject.ActiveInHierarchy)
            return;
        if (_dashesToShot > 0)
        {
            _dashesToShot--;
            return;
        }
        // Refilled before Shoot, so a missing template still costs the full cooldown.
        _dashesToShot = _cooldown;
        Shoot();
    }
}
