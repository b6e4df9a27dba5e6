using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Player.Weapons;

/// <summary>What a melee weapon's trigger strikes: monsters by their body or skeleton, nothing else.</summary>
public static class MeleeContact
{
    /// <summary>The monster behind the touched collider, or null for any other layer.</summary>
    public static Monster? MonsterOf(Collider other)
    {
        var layer = (Layer)other.SceneObject.Layer;
        return layer is Layer.Monster or Layer.MonsterSkeleton ? other.SceneObject.GetComponent<Monster>() : null;
    }
}
