using Korvane.Engine;

namespace Korvane.Units.Followers;

/// <summary>A trigger in a level block: the hero's first touch makes the block's own follower join it.</summary>
public class FollowerActivator : Behaviour
{
    [Data] private Follower? _follower;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer != (int)global::Layer.Player)
            return;
        if (ObjectExtensions.IsAlive(_follower))
            _follower!.MoveOut();
        SceneObject.Destroy(SceneObject);
    }
}
