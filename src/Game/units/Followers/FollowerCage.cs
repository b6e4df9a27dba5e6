using System.Numerics;
using Korvane.Engine;
using Korvane.Level.Chests;

namespace Korvane.Units.Followers;

/// <summary>
/// A cage standing in for a boss chest, with a live follower inside: opening it frees the follower,
/// which joins the hero and is saved. A cage that leaves the level unopened takes its follower along.
/// </summary>
public class FollowerCage : Chest
{
    [Data] private FollowerType _followerType;

    private Follower? _follower;

    public FollowerType FollowerType => _followerType;

    public Follower? Follower => _follower;

    protected override void OnEnabled()
    {
        if (!FollowersData.Data.TryGetValue(_followerType, out var data) || data.Follower is null)
        {
            // An empty cage still opens; there is just nobody to free.
            Log.Warning("No follower template for the cage of " + _followerType.ToString());
            return;
        }
        _follower = SceneObject.Instantiate(data.Follower.SceneObject, CachedTransform.Position, Quaternion.Identity).GetComponent<Follower>();
    }

    protected override void OnDisabled()
    {
        if (_follower.IsAlive())
            SceneObject.Destroy(_follower!.SceneObject);
        _follower = null;
    }

    public override void Open(bool onlyDisableInteraction)
    {
        if (_follower.IsAlive())
        {
            _follower!.MoveOut();
            FollowersManager.Instance.Rescue(_follower);
        }
        _follower = null;
        EntitiesPool.ReleaseInstance(this);
    }
}
