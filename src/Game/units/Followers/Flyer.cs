/*
 * Supplies the target that the inherited smoothing trails. It is taken from the follower's owner,
 * either at round start for the selected kind or on the first frame that finds no target.
 */
using Korvane.Engine;

namespace Korvane.Units.Followers;

/// <summary>Binds the flying smoothing to a follower: it trails the follower's hero once it has one.</summary>
public class Flyer : FlyingCompanionBehaviour
{
    [Data] private Follower? _follower;

    private Action? _onRoundStarted;

    protected override void OnCreated()
    {
        base.OnCreated();
        GameController.RoundStarted += _onRoundStarted ??= OnRoundStarted;
    }

    protected override void OnRenewed()
    {
        base.OnRenewed();
        GameController.RoundStarted -= _onRoundStarted;
        GameController.RoundStarted += _onRoundStarted;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_onRoundStarted is not null)
            GameController.RoundStarted -= _onRoundStarted;
    }

    protected override void OnFrame()
    {
        // An existing target is kept, so a new owner is picked up here only after the target has
        // been cleared, as the follower's round reset does.
        if (TargetTransform is null && _follower is not null && ObjectExtensions.IsAlive(_follower.Owner))
            TargetTransform = _follower.Owner!.Transform;
        Smooth();
    }

    private void OnRoundStarted()
    {
        // If the owner is not set yet when this handler runs, nothing happens and OnFrame fills in
        // the target later.
        if (_follower is { Owner: { } owner } && GameData.Followers.SelectedFollowerType.Value == _follower.FollowerType)
            TargetTransform = owner.Transform;
    }
}
