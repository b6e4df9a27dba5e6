/*
 * Hides the body, makes it kinematic, then emits Shot particles at its position.
 */
namespace Korvane.Units.Monsters.DeathEffects;

public class BubbleDeathEffect : KinematicalCommonDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        Particles.Shot(Position, 20, 0);
    }
}
