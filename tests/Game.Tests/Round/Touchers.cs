using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Round;

/// <summary>A small floating body on a layer, standing in for whatever touches a level object (the hero, a monster).</summary>
public static class Touchers
{
    public static SceneObject At(Vector3 position, Layer layer = Layer.Player, float radius = 0.5f, string name = "Toucher")
    {
        var o = new SceneObject(name) { Layer = (int)layer };
        o.Transform.Position = position;
        o.AddComponent<Body>().GravityScale = 0f;
        o.AddComponent<CircleCollider>().Radius = radius;
        return o;
    }
}
