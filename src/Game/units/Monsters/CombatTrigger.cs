using Korvane.Engine;
using Layers = Layer;

namespace Korvane.Units.Monsters;

/// <summary>A trigger zone around a monster: the hero entering it starts the fight.</summary>
public class CombatTrigger : Behaviour
{
    [Data] public JumpingMonster? Monster;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Layer == (int)Layers.Player)
            Monster?.Combat();
    }
}
