/*
 * Adds a coin payout to opening a chest and switches the layer of a second, optional collidable
 * object in step with the chest's own.
 */
using System.Numerics;
using Korvane.Engine;
using PhysicsLayer = Layer;

namespace Korvane.Level.Chests;

/// <summary>Spills its coins, slightly in front of the chest.</summary>
public class GiftChest : Chest
{
    public static readonly Vector3 zOffset = new(0f, 0f, -0.01f);
    private const float CoinsLifetime = 1.8f;

    [Data] private int _coins;
    [Data] private int _coinValue = 1;
    [Data] private SceneObject? _collidableObject;

    public override void Open(bool onlyDisableInteraction)
    {
        base.Open(onlyDisableInteraction);
        GameController.SpawnCoins(CachedTransform.Position + zOffset, _coins, CoinsLifetime, _coinValue);
        // The base call moves only the chest's own object to FX, so this one would otherwise stay
        // touchable; ResetObject undoes both.
        if (_collidableObject is not null)
            _collidableObject.Layer = (int)PhysicsLayer.FX;
    }

    public override void ResetObject()
    {
        base.ResetObject();
        if (_collidableObject is not null)
            _collidableObject.Layer = (int)PhysicsLayer.Chests;
    }
}
