using Assets.Scripts.Game;
using Korvane.Engine;

namespace Korvane.Level.Downhill;

/// <summary>
/// Asks for a locked chest (the plain chest when none is due) and remembers the chests it placed
/// that were not taken, so the round reset returns them all.
/// </summary>
public sealed class DownhillChestSpawner : Korvane.Level.Chests.ChestSpawner
{
    private readonly List<Entity> _spawnedEntities = [];
    private Action<Korvane.Level.Chests.HelmetChest>? _onChestOpened;
    private Action? _onReset;

    protected override void OnCreated()
    {
        base.OnCreated();
        GameController.Reset += _onReset ??= OnReset;
        Korvane.Level.Chests.HelmetChest.Opened += _onChestOpened ??= OnChestOpened;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameController.Reset -= _onReset;
        Korvane.Level.Chests.HelmetChest.Opened -= _onChestOpened;
    }

    public override Entity? CertainTemplate => null;

    protected override void PlaceObject()
    {
        if (LockedChestsSpawner.Instance.RequestChest() is { } chest)
            PlaceObject(chest);
        else
            base.PlaceObject();
        if (Instance is not null)
            _spawnedEntities.Add(Instance);
    }

    private void OnChestOpened(Korvane.Level.Chests.HelmetChest chest) => _spawnedEntities.Remove(chest);

    private void OnReset()
    {
        foreach (var entity in _spawnedEntities)
            if (entity.IsAlive() && entity.SceneObject.ActiveSelf)
                entity.TryDespawn(true);
        _spawnedEntities.Clear();
    }
}
