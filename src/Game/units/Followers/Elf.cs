using System.Numerics;

namespace Korvane.Units.Followers;

/// <summary>The elf archer: stands by the tower between rounds; its bow is the shooter on its template.</summary>
public class Elf : TeleportingFollower
{
    public override bool IsReusable => true;

    public override void ResetPosition() => CachedTransform.Position = new Vector3(2f, -3f, -0.0009f);
}
