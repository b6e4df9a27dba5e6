using System.Numerics;

namespace Korvane.Units.Followers;

/// <summary>The fay: hovers above the hero between rounds; its sparks are the weapon on its template.</summary>
public class Fay : TeleportingFollower
{
    public override bool IsReusable => true;

    public override void ResetPosition() => CachedTransform.Position = FollowerHome.NearHero(3f, 3f);
}
