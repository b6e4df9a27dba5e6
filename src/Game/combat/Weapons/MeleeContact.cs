using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Player.Weapons;

/// <summary>What a melee weapon's trigger strikes: monsters by their body or skeleton, and TNT crates.</summary>
public static class MeleeContact
{
    /// <summary>The monster behind the touched collider, or null for any other layer.</summary>
    public static Monster? MonsterOf(Collider other)
    {
        var layer = (Layer)other.SceneObject.Layer;
        return layer is Layer.Monster or Layer.MonsterSkeleton ? other.SceneObject.GetComponent<Monster>() : null;
    }

    /// <summary>Arms the TNT crate behind a collider on the crates' layer; true when it was one.</summary>
    public static bool TriggerTnt(Collider other)
    {
        if (other.SceneObject.Layer != (int)Layer.TntBox || other.SceneObject.GetComponent<Tnt>() is not { } tnt)
            return false;
        tnt.Trigger();
        return true;
    }
}
