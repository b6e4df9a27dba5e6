using Korvane.Engine;
using Korvane.Units.Followers;

namespace Korvane.Level.Chests;

/// <summary>The chest after a boss: sometimes, once followers are in play, a cage with a follower still to rescue.</summary>
public sealed class BossChestSpawner : ChestSpawner, IPlacesEntities
{
    [Data] private FollowerCage? _followerCage;

    internal void SetCage(FollowerCage? cage) => _followerCage = cage;

    public override Entity? CertainTemplate => null;

    // The cage or the chest: either may be this pass's.
    public void AddPlaced(List<(Entity Template, int Count)> into)
    {
        IPlacesEntities.Note(into, _followerCage, 1);
        IPlacesEntities.Note(into, _template, 1);
    }

    protected override void PlaceObject()
    {
        if (_followerCage is { } cage && FollowersManager.AreFollowersAvailable
            && !GameData.Followers.GetWasFollowerSaved(cage.FollowerType)
            && FollowersData.Data.TryGetValue(cage.FollowerType, out var follower)
            && follower.SpawnPhaseProbability > GameRandom.Range(0, 100))
        {
            PlaceObject(cage);
            return;
        }
        base.PlaceObject();
    }
}
