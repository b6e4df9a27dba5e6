/*
 * Places several entities through a base class that tracks a single current Instance, and keeps
 * the full set in its own list. PlaceObject releases the old set and then repeats the base
 * placement, with SetupInstance recording and shifting each entity.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Units.Monsters.Spawners;

/// <summary>Scatters a random number of its templates, each shifted along x by its own random offset.</summary>
public class RabbitsSpawner : RandomEntitySpawner
{
    [Data] private RandomInt32Range _spawnCount = new(1, 1);
    [Data] private RandomSingleRange _xOffset = new();

    private readonly List<Entity> _instances = [];
    private bool _ignoreReleaseInvokation;

    public IReadOnlyList<Entity> Instances => _instances;

    protected override void PlaceObject()
    {
        ReleaseObject();
        var count = _spawnCount.GetValue();
        // Makes any ReleaseObject call during the loop do nothing, so placing the next entity
        // cannot release those just placed.
        _ignoreReleaseInvokation = true;
        for (var i = 0; i < count; i++)
            base.PlaceObject();
        _ignoreReleaseInvokation = false;
    }

    protected override void SetupInstance(Entity instance)
    {
        base.SetupInstance(instance);
        _instances.Add(instance);
        instance.Transform.Position += new Vector3(_xOffset.GetValue(), 0f, 0f);
    }

    protected override void ReleaseObject()
    {
        if (_ignoreReleaseInvokation)
            return;
        if (Instance is { } current)
            _instances.Remove(current);
        base.ReleaseObject();
        // Runs backwards, so an entity that Clear removes from the list on the way shifts no index
        // still to be visited.
        for (var i = _instances.Count - 1; i >= 0; i--)
            ReleaseObject(_instances[i]);
        _instances.Clear();
    }

    protected override void Clear(Entity? entity, bool force, bool stopRelease)
    {
        if (entity is not null)
            _instances.Remove(entity);
        // The entity is removed first, so stopRelease becomes true only when no others remain.
        base.Clear(entity, force, stopRelease: _instances.Count == 0);
    }
}
