/*
 * Hides and pins the body, then emits two bursts at its position, WhiteParticles and Shot.
 */
namespace Korvane.Units.Monsters.DeathEffects;

public class PixelDeathEffect : KinematicalCommonDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        Particles.WhiteParticles(Position, 20);
        Particles.Shot(Position, 20, 0);
    }
}
