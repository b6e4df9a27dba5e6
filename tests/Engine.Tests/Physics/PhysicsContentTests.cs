/*
 * Writes two object templates as YAML, instantiates them in a headless host and checks that the
 * data reaches working bodies and colliders, first by reading properties and then by letting the
 * hero fall onto the island.
 */
using System.Numerics;
using Korvane.Engine.Tests.Assets;

namespace Korvane.Engine.Tests.Physics;

public sealed class PhysicsContentTests : IDisposable
{
    private readonly TempAssets _assets = new TempAssets()
        .With("Resources/Hero.yaml", """
            name: Hero
            layer: 16
            position: [0, 3]
            components:
              - { type: Body, _mass: 2, _gravityScale: 3, _freezeRotation: true, _centerOfMass: [0, 0.25] }
              - { type: BoxCollider, size: [1, 1] }
            children:
              - name: Sensor
                components: [ { type: CircleCollider, radius: 2, isTrigger: true, offset: [0.5, 0] } ]
            """)
        .With("Resources/Island.yaml", """
            name: Island
            layer: 8
            components: [ { type: BoxCollider, size: [6, 1] } ]
            """);

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Bodies_and_colliders_come_from_templates_with_their_data()
    {
        var host = _assets.Host();
        var runtime = host.Runtime;
        runtime.Instantiate(runtime.Assets.Load<SceneObject>("Island"));
        var hero = runtime.Instantiate(runtime.Assets.Load<SceneObject>("Hero"));
        var body = hero.GetComponent<Body>()!;
        var sensor = hero.Transform.Find("Sensor")!.GetComponent<CircleCollider>()!;

        Assert.Equal(2f, body.Mass);
        Assert.Equal(new Vector2(0, 0.25f), body.CenterOfMass);
        // The collider sits on a child without a body of its own, so it must find the one on its
        // parent.
        Assert.Same(body, sensor.AttachedBody);
        Assert.True(sensor.IsTrigger);
        // Centre (0, 3) plus offset (0.5, 0), widened by the radius of 2 both ways, read before
        // any frame runs.
        Assert.Equal((new Vector2(-1.5f, 1f), new Vector2(2.5f, 5f)), sensor.Bounds);

        // The island's top is at 0.5 and the hero's half height is 0.5, so it rests near 1; the
        // range leaves room for solver slack.
        host.RunSeconds(1.5f);
        Assert.InRange(hero.Transform.Position.Y, 0.99f, 1.03f);
        // The argument is a bit mask, not a layer number: bit 8 stands for the island's layer.
        Assert.True(hero.GetComponent<BoxCollider>()!.IsTouchingLayers(1 << 8));
    }
}
