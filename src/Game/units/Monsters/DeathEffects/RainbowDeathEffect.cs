/*
 * Hides and pins the body, then emits Shot particles at its position.
 */
namespace Korvane.Units.Monsters.DeathEffects;

public class RainbowDeathEffect : KinematicalCommonDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        Particles.Shot(Position, 50, 0);
    }
}
