/*
 * Runs the inherited death effect first, then adds a particle shot at Position.
 */
namespace Korvane.Units.Monsters.DeathEffects;

public class AshesDeathEffect : KinematicalCommonDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        Particles.Shot(Position, 40, 0);
    }
}
