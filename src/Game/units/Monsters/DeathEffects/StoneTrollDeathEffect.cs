/*
 * Hides and pins the body, then emits Shot particles at its position and StoneCubes, which are
 * given no position.
 */
namespace Korvane.Units.Monsters.DeathEffects;

public class StoneTrollDeathEffect : KinematicalCommonDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        Particles.Shot(Position, 50, 6);
        Particles.StoneCubes(25);
    }
}
