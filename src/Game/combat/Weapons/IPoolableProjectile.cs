/*
 * Adds to the pooling contract a step that gives the projectile its owner.
 */
namespace Korvane.Player;

public interface IPoolableProjectile : IPoolableObject
{
    void Setup(Entity owner);
}
