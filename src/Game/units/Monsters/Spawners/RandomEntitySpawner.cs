using Korvane.Engine;

namespace Korvane.Units.Monsters.Spawners;

/// <summary>Places one template drawn at random from its list each time it is enabled.</summary>
public class RandomEntitySpawner : EntitySpawner<Entity>
{
    [Data] protected List<Entity> _entities = [];

    public override Entity? CertainTemplate => null;

    protected override void OnCreated()
    {
        if (_entities.Count == 0)
            Log.Warning($"{SceneObject.Path}: the random spawner has no templates and places nothing");
    }

    protected override void PlaceObject()
    {
        if (_entities.Count > 0)
            PlaceObject(_entities[GameRandom.Range(0, _entities.Count)]);
    }
}
