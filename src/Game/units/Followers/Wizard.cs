using System.Numerics;

namespace Korvane.Units.Followers;

/// <summary>The wizard: stands by the tower between rounds; its staff is the weapon on its template.</summary>
public class Wizard : TeleportingFollower
{
    public override bool IsReusable => true;

    public override void ResetPosition() => CachedTransform.Position = new Vector3(0.5f, -3f, -0.0009f);
}
