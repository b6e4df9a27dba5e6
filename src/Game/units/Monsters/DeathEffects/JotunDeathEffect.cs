/*
 * Adds a separate eyes object to the base effect: it is hidden with the body and shown again on
 * revert.
 */
using Korvane.Engine;

namespace Korvane.Units.Monsters.DeathEffects;

public class JotunDeathEffect : JotunheimMonsterDeathEffect
{
    [Data] private SceneObject? _eyes;

    public override void Apply()
    {
        base.Apply();
        _eyes?.SetActive(false);
    }

    public override void Revert()
    {
        base.Revert();
        _eyes?.SetActive(true);
    }
}
