using System.Numerics;
using Korvane.Engine;

namespace Korvane.Units.Monsters;

/// <summary>A monster frozen in ice: killing it shatters the ice and its skeleton gets up and fights on.</summary>
public class FrozenSkeleton : JumpingMonster, IPlacesEntities
{
    [Data] private Monster? _spawnableSkeleton;
    [Data] private Vector3 _skeletonSpawnOffset;

    public void AddPlaced(List<(Entity Template, int Count)> into) => IPlacesEntities.Note(into, _spawnableSkeleton, 1);

    public override void Death(SceneObject? source, DeathType deathType, bool ignoreIsAliveCheck)
    {
        var wasAlive = IsAlive;
        base.Death(source, deathType, ignoreIsAliveCheck);
        if ((wasAlive || ignoreIsAliveCheck) && _spawnableSkeleton is not null)
            EntitiesPool.GetInstance(_spawnableSkeleton, CachedTransform.Position + _skeletonSpawnOffset, Quaternion.Identity, activateInstance: true);
    }
}
