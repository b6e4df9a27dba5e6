/*
 * Hides the body through the base effect, then emits GhostCubes particles where it died.
 */
namespace Korvane.Units.Monsters.DeathEffects;

public class GhostSkeletonDeathEffect : CommonDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        Particles.GhostCubes(Position, 20);
    }
}
