using System.Numerics;
using Korvane.Engine;

namespace Korvane.Level;

/// <summary>Fills its spawn points with scenery drawn at random while it is on, and clears it when switched off.</summary>
public class BackgroundObjectsSpawner : Behaviour
{
    [Data] private List<Transform> _spawnPoints = [];
    [Data] private List<SceneObject> _objects = [];
    private readonly List<SceneObject> _spawnedObjects = [];

    protected override void OnEnabled()
    {
        if (_objects.Count == 0)
            return;
        foreach (var point in _spawnPoints)
            _spawnedObjects.Add(Runtime!.Instantiate(_objects[GameRandom.Range(0, _objects.Count)], point.Position, Quaternion.Identity));
    }

    protected override void OnDisabled()
    {
        foreach (var spawned in _spawnedObjects)
            if (spawned.IsAlive())
                Runtime!.Destroy(spawned);
        _spawnedObjects.Clear();
    }
}
