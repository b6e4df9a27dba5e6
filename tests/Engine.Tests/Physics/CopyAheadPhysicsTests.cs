using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Korvane.Engine.Tests.Physics;

/// <summary>
/// A copy made ahead takes the bodies and fixtures made with it when it is placed; it must come into
/// the world and play exactly as a copy built at its placement.
/// </summary>
public sealed class CopyAheadPhysicsTests
{
    // A dynamic crate with a circle below it, and a turned, stretched static ramp, out of play.
    private static (SceneObject Crate, SceneObject Ramp) Templates()
    {
        var crate = new SceneObject("Crate");
        crate.SetActive(false);
        PhysicsScene.AddBody(crate, BodyType.Dynamic).FreezeRotation = false;
        crate.AddComponent<BoxCollider>().Size = new Vector2(0.6f, 0.4f);
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(crate.Transform, worldPositionStays: false);
        wheel.Transform.LocalPosition = new Vector3(0.2f, -0.3f, 0f);
        wheel.AddComponent<CircleCollider>().Radius = 0.25f;
        var ramp = new SceneObject("Ramp");
        ramp.SetActive(false);
        ramp.Transform.Position = new Vector3(1f, 1f, 0f);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f);
        ramp.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        ramp.AddComponent<BoxCollider>().Size = new Vector2(2f, 0.5f);
        // Outlines that need cutting into convex parts: one on a body's child, one static under a scale.
        AddLedge(crate, new Vector3(-0.1f, 0.3f, 0f));
        AddLedge(ramp, new Vector3(0.3f, 0.4f, 0f));
        return (crate, ramp);
    }

    private static void AddLedge(SceneObject parent, Vector3 at)
    {
        var ledge = new SceneObject("Ledge");
        ledge.Transform.SetParent(parent.Transform, worldPositionStays: false);
        ledge.Transform.LocalPosition = at;
        ledge.AddComponent<PolygonCollider>().Points =
            [new(0f, 0f), new(0.6f, 0f), new(0.6f, 0.15f), new(0.15f, 0.15f), new(0.15f, 0.5f), new(0f, 0.5f)];
    }

    private static (List<string> World, List<Vector2> Trace, int PartitionsInPlay) Play(bool ahead)
    {
        var s = new PhysicsScene();
        s.Box("Floor", new(0f, 0f), new(20f, 1f));
        var (crate, ramp) = Templates();
        var runtime = s.Host.Runtime;
        if (ahead)
            foreach (var template in (SceneObject[])[crate, ramp, crate])
                runtime.CopyAhead(template);
        s.Run(3);
        var partitions = s.System.PolygonPartitions;
        foreach (var (template, at) in (ReadOnlySpan<(SceneObject, Vector2)>)[(ramp, new(1f, 1f)), (crate, new(0.5f, 3f)), (crate, new(1.4f, 4f))])
        {
            var copy = runtime.Instantiate(template, new Vector3(at, 0f), template.Transform.Rotation);
            copy.SetActive(true);
        }
        var trace = new List<Vector2>();
        for (var frame = 0; frame < 150; frame++)
        {
            s.Host.Step();
            foreach (var b in runtime.FindAll<Body>())
                trace.Add(b.Transform.Position2D);
        }
        partitions = s.System.PolygonPartitions - partitions;
        var world = new List<string>();
        foreach (var body in s.System.World.BodyList)
        {
            world.Add($"{body.BodyType} mass {body.Mass} inertia {body.Inertia}");
            foreach (var f in body.FixtureList)
                world.Add($"  {(f.Tag as Collider)?.Name} proxy {f.Proxies[0].ProxyId} sensor {f.IsSensor} friction {f.Friction} " + f.Shape switch
                {
                    PolygonShape p => $"polygon {string.Join(" ", p.Vertices)} normals {string.Join(" ", p.Normals)} area {p.MassData.Area}",
                    CircleShape c => $"circle {c.Radius} at {c.Position} area {c.MassData.Area}",
                    var other => other.ShapeType.ToString(),
                });
        }
        return (world, trace, partitions);
    }

    [Fact]
    public void Copies_made_ahead_come_into_the_world_and_play_as_copies_built_at_their_placement()
    {
        var built = Play(ahead: false);
        var ahead = Play(ahead: true);
        Assert.Equal(built.World, ahead.World);
        Assert.Equal(built.Trace, ahead.Trace);
        // The crates fell and met the ramp and the floor: the trace shows play, not bodies at rest.
        Assert.Contains(built.World, l => l.StartsWith("Dynamic", StringComparison.Ordinal));
        Assert.NotEqual(built.Trace[0], built.Trace[^2]);
        // Each ledge's outline is cut once, the second crate's taking the first's parts; ahead, none in play.
        Assert.Equal(2, built.PartitionsInPlay);
        Assert.Equal(0, ahead.PartitionsInPlay);
    }
}
