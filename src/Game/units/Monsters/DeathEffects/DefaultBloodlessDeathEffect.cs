/*
 * Throws the body as its base does and adds WhiteParticles where it died.
 */
namespace Korvane.Units.Monsters.DeathEffects;

public class DefaultBloodlessDeathEffect : DefaultDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        Particles.WhiteParticles(Position, 20);
    }
}
