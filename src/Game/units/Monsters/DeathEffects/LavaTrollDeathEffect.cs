/*
 * Hides and pins the body, then emits Shot particles at its position and LavaCubes, which are
 * given no position.
 */
namespace Korvane.Units.Monsters.DeathEffects;

public class LavaTrollDeathEffect : KinematicalCommonDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        Particles.Shot(Position, 50, 7);
        Particles.LavaCubes(25);
    }
}
