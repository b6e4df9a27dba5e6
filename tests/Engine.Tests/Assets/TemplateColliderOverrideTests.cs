/*
 * Places templates with box and circle colliders and checks that the shape written at the
 * placement wins over the template's. Rock is overridden directly, through a child matched by
 * name, and on top of a variant, while Plain is placed unchanged for comparison. The test
 * instantiates the yard, runs the host for two frames and then compares each collider's world
 * bounds with numbers worked out from position, offset and size.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Assets;

/// <summary>A placed template's collider takes the placement's shape, in the copy and in the physics world.</summary>
public sealed class TemplateColliderOverrideTests : IDisposable
{
    /// <summary>
    /// The placements stand 20 apart, so each one's expected bounds can't be mistaken for
    /// another's.
    /// </summary>
    private readonly TempAssets _assets = new TempAssets()
        .With("Resources/Props/Rock.yaml", """
            name: Rock
            components:
              - { type: BoxCollider, size: [1, 1] }
              - { type: CircleCollider, radius: 0.5 }
            children:
              - { name: Top, components: [{ type: BoxCollider, size: [1, 1] }] }
            """)
        .With("Resources/Props/WideRock.yaml", """
            base: Props/Rock
            components:
              - { type: BoxCollider, size: [2, 2] }
            """)
        .With("Resources/Blocks/Yard.yaml", """
            name: Yard
            children:
              - name: Big
                template: Props/Rock
                position: [10, 0]
                components: [{ type: BoxCollider, size: [4, 2] }, { type: CircleCollider, radius: 3 }]
                children: [{ name: Top, components: [{ type: BoxCollider, offset: [0, 1], size: [6, 6] }] }]
              - { name: Wide, template: Props/WideRock, position: [30, 0], components: [{ type: BoxCollider, size: [5, 5] }] }
              - { name: Plain, template: Props/Rock, position: [50, 0] }
            """);

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Overrides_on_the_placement_its_children_and_a_variant_shape_the_placed_colliders()
    {
        var host = _assets.Host();
        var yard = host.Runtime.Instantiate(_assets.Database.Load<SceneObject>("Blocks/Yard"));
        host.Run(2);

        Collider Of<T>(string path) where T : Collider => yard.Transform.Find(path)!.SceneObject.GetComponent<T>()!;
        // Centre (10, 0) with size 4 by 2 gives 8 to 12 across and -1 to 1 up. The template's 1 by
        // 1 would give 9.5 to 10.5.
        Assert.Equal((new Vector2(8, -1), new Vector2(12, 1)), Of<BoxCollider>("Big").Bounds);
        Assert.Equal((new Vector2(7, -3), new Vector2(13, 3)), Of<CircleCollider>("Big").Bounds);
        // The offset lifts the centre to (10, 1), and half of size 6 is 3, hence y from -2 to 4.
        Assert.Equal((new Vector2(7, -2), new Vector2(13, 4)), Of<BoxCollider>("Big/Top").Bounds);
        // The placement's 5 by 5 wins over both the variant's 2 by 2 and Rock's 1 by 1.
        Assert.Equal((new Vector2(27.5f, -2.5f), new Vector2(32.5f, 2.5f)), Of<BoxCollider>("Wide").Bounds);
        // The template itself is left as it was written.
        Assert.Equal((new Vector2(49.5f, -0.5f), new Vector2(50.5f, 0.5f)), Of<BoxCollider>("Plain").Bounds);
        Assert.Equal(Vector2.One, _assets.Database.Load<SceneObject>("Props/Rock").GetComponent<BoxCollider>()!.Size);
    }
}
