/*
 * Drops a volley of meteors around a point taken from the hero. Shoot starts the recharge, then
 * takes one pooled projectile for each level of the Meteor spell and places each at a spawn point
 * of its own plus a second random offset.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Player.Weapons;

/// <summary>Drops as many meteors per shot as the Meteor spell's level, each at its own random point above the hero.</summary>
public sealed class ArmageddonProjectileThrower : SpellProjectileThrower
{
    [Data] private RandomVector2Range _randomRange = new();
    [Data] private RandomVector2Range _duplicatesRandomOffset = new();

    protected override Vector3 ProjectileSpawnPosition() =>
        new(Origin + _randomRange.GetValue(), -0.1f);

    /// <summary>
    /// Without an owner the thrower's own position is the centre.
    /// </summary>
    private Vector2 Origin => PlayerOwnedEntity?.Owner is { } hero ? hero.Transform.Position2D : Transform.Position2D;

    public override void Shoot()
    {
        // The base's Shoot is not called, so the recharge that sets the remaining dashes to 0
        // after a second has to be started here.
        Recharge();
        if (Projectile is null || PlayerOwnedEntity is null)
            return;
        var count = GameData.Tower.GetSpellLevel(SpellType.Meteor);
        for (var i = 0; i < count; i++)
        {
            if (ProjectilesPool.GetInstance(Projectile, activateInstance: true) is not { } meteor)
                continue;
            var at = ProjectileSpawnPosition();
            var offset = _duplicatesRandomOffset.GetValue();
            meteor.Transform.SetPositionAndRotation(new Vector3(at.X + offset.X, at.Y + offset.Y, at.Z), Projectile.Transform.Rotation);
            meteor.Setup(PlayerOwnedEntity.SceneEntity);
        }
    }
}
