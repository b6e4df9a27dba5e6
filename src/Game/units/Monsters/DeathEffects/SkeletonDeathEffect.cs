/*
 * Hides the body through the base effect, then emits WhiteBlocks particles where it died.
 */
namespace Korvane.Units.Monsters.DeathEffects;

public class SkeletonDeathEffect : CommonDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        Particles.WhiteBlocks(Position, 15);
    }
}
