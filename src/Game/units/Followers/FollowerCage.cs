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
    // A follower of an earlier stay: it leaves play as a destroyed one would, then waits off for a stay.
    private Follower? _kept;

    public FollowerType FollowerType => _followerType;

    public Follower? Follower => _follower;

    /// <summary>What each stay copies, where no follower of an earlier stay waits.</summary>
    public SceneObject? FollowerTemplate => FollowersData.Data.TryGetValue(_followerType, out var data) ? data.Follower?.SceneObject : null;

    // A new cage is switched on twice in its first frame (the pool makes it, then places it): the follower
    // of the first stay still plays out that frame, so the second copies its own.
    internal const int FollowersOfANewCage = 2;

    protected override void OnEnabled()
    {
        if (!FollowersData.Data.TryGetValue(_followerType, out var data) || data.Follower is null)
        {
            // An empty cage still opens; there is just nobody to free.
            Log.Warning("No follower template for the cage of " + _followerType.ToString());
            return;
        }
        var template = data.Follower.SceneObject;
        if (TakeKept(template) is { } kept)
        {
            _follower = kept;
            // Last among the roots and placed as a new copy would be, then back in play as one.
            kept.Transform.SetAsLastSibling();
            kept.ResetForRoundAt(CachedTransform.Position);
            return;
        }
        _follower = SceneObject.Instantiate(template, CachedTransform.Position, Quaternion.Identity).GetComponent<Follower>();
    }

    protected override void OnDisabled()
    {
        if (_follower.IsAlive())
        {
            // A kind whose reset starts its whole state again is kept rather than destroyed.
            if (_follower!.IsReusable && !_kept.IsAlive() && Runtime is { } runtime)
            {
                runtime.RenewAtDestroyTurn(_follower.SceneObject);
                _kept = _follower;
            }
            else
            {
                SceneObject.Destroy(_follower.SceneObject);
            }
        }
        _follower = null;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_kept.IsAlive())
            SceneObject.Destroy(_kept!.SceneObject);
        _kept = null;
    }

    // The kept one once out of play: one left this frame plays on until the frame's destroys.
    private Follower? TakeKept(SceneObject template)
    {
        if (!_kept.IsAlive() || _kept!.SceneObject.ActiveSelf)
            return null;
        var kept = _kept;
        _kept = null;
        if (ReferenceEquals(kept.SceneObject.Origin, template) && TemplateLook.Fits(kept.SceneObject, template))
            return kept;
        SceneObject.Destroy(kept.SceneObject);
        return null;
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
