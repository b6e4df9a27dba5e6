using Korvane.Engine;
using System.Numerics;

namespace Korvane.Units.Followers;

/// <summary>Home spots given relative to where the hero was just made.</summary>
public static class FollowerHome
{
    public const float Depth = -0.0009f;

    public static Vector3 NearHero(float dx, float dy)
    {
        var hero = GameController.PlayerCharacter;
        var at = ObjectExtensions.IsAlive(hero) ? hero!.Transform.Position : Vector3.Zero;
        return new Vector3(at.X + dx, at.Y + dy, Depth);
    }
}
