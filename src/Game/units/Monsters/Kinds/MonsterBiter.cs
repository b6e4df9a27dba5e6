using Korvane.Engine;
using Layers = Layer;

namespace Korvane.Units.Monsters;

/// <summary>A biter sits in the ground with its jaws open; its own deadly zone never kills it.</summary>
public class MonsterBiter : Monster
{
    [Data] private Collider? _deathTrigger;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Layer != (int)Layers.DeathTrigger)
        {
            base.OnTriggerBegin(other);
            return;
        }
        if (!ReferenceEquals(other, _deathTrigger))
            Kill(other.SceneObject, DeathType.Undefined);
    }
}
