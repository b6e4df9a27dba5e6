using System.Numerics;
using Korvane.Engine;

namespace Korvane.Units.Followers;

/// <summary>The princess: waits at the home tower and draws her sword, turned to face the road, when she moves out.</summary>
public class Princess : TeleportingFollower
{
    private static readonly Vector3 FacingScale = new(-0.9f, 0.9f, 1f);

    [Data] private SceneObject? _sword;
    [Data] private Transform? _body;
    [Data] private Transform? _expressionsHolder;

    public override void ResetPosition()
    {
        var target = GameController.HasInstance && GameController.Instance.Tower is { } tower ? tower.CameraTargetPosition : Vector3.Zero;
        CachedTransform.Position = new Vector3(target.X + 0.7f, target.Y, -0.0001f);
    }

    public override bool IsReusable => true;

    public override void MoveOut()
    {
        base.MoveOut();
        _sword?.SetActive(true);
        _body?.LocalScale = FacingScale;
        _expressionsHolder?.LocalScale = FacingScale;
    }
}
