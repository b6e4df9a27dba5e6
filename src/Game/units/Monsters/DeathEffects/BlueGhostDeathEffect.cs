/*
 * Hides the body through the base effect, then emits GhostBlueCubes particles where it died.
 */
namespace Korvane.Units.Monsters.DeathEffects;

public class BlueGhostDeathEffect : CommonDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        Particles.GhostBlueCubes(Position, 20);
    }
}
