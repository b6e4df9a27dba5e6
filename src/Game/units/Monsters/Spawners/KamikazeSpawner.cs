using Korvane.Engine;

namespace Korvane.Units.Monsters.Spawners;

/// <summary>Places a kamikaze and hands it the TNT spawner whose crate it sets off.</summary>
public class KamikazeSpawner : MonsterSpawner<Kamikaze>
{
    [Data] private TntSpawner? _tntSpawner;

    protected override void SetupInstance(Kamikaze instance)
    {
        base.SetupInstance(instance);
        instance.TntSpawner = _tntSpawner;
    }
}
