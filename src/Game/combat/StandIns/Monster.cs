using Korvane.Engine;
using Korvane.Units;

namespace Korvane.Units.Monsters;

/// <summary>
/// Stand-in for the monster until the monsters are built: a unit that dies once its health is gone,
/// raising the static event the hero follows.
/// </summary>
public class Monster : Unit
{
    public static event Action<Monster, SceneObject?, DeathType>? Died;

    public bool IsDead { get; private set; }

    public virtual void Kill(SceneObject? source, DeathType deathType)
    {
        if (IsDead)
            return;
        IsDead = true;
        Died?.Invoke(this, source, deathType);
    }

    public override void ReceiveDamage(SceneObject? source, WeaponType weaponType, float damageAmount)
    {
        base.ReceiveDamage(source, weaponType, damageAmount);
        if (!IsAlive)
            Kill(source, DeathType.Undefined);
    }

    internal static void ResetState() => Died = null;
}
