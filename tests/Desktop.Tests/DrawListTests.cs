/*
 * Checks which sprites a DrawList keeps for a camera and in what order. Each test makes sprites
 * through one helper, builds a list from the renderers the runtime has registered, and compares
 * object names in drawing order.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop.Tests;

public class DrawListTests
{
    /// <summary>
    /// Field initializers run before the constructor body, so the runtime exists when the
    /// constructor adds the camera. xUnit makes a new instance for each test.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public DrawListTests()
    {
        var o = new SceneObject("Camera");
        _camera = o.AddComponent<Camera>();
        _camera.OrthographicSize = 5f;
    }

    private IReadOnlyList<Renderer?> Renderers => _host.Runtime.GetSystem<RenderingSystem>()!.Renderers;

    private static SpriteRenderer Sprite(string name, int layer = 0, int order = 0, float z = 0f, float x = 0f, int objectLayer = 0)
    {
        var o = new SceneObject(name) { Layer = objectLayer };
        o.Transform.Position = new Vector3(x, 0f, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite { Size = Vector2.One };
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    private static string[] Names(DrawList list)
    {
        var names = new string[list.Count];
        for (var i = 0; i < list.Count; i++)
            names[i] = list[i].SceneObject.Name;
        return names;
    }

    [Fact]
    public void Sorts_by_layer_then_order_then_far_z_first_then_registration()
    {
        Sprite("front layer", layer: 1);
        Sprite("late order", order: 5);
        Sprite("near", z: -1f);
        Sprite("far", z: 3f);
        Sprite("first at zero");
        Sprite("second at zero");
        Sprite("back layer", layer: -1, order: 99);

        var list = new DrawList();
        list.Build(Renderers, _camera);

        // Layer outranks order, so "back layer" comes first despite its order of 99. At equal
        // layer and order, z 3 precedes 0 and then -1.
        Assert.Equal(["back layer", "far", "first at zero", "second at zero", "near", "late order", "front layer"], Names(list));
    }

    [Fact]
    public void Leaves_out_what_the_camera_cannot_see()
    {
        Sprite("in view");
        Sprite("just touching the edge", x: 9.38f);
        Sprite("off to the right", x: 20f);
        Sprite("hidden layer", objectLayer: 3);
        var disabled = Sprite("disabled");
        disabled.Enabled = false;
        // Clears bit 3 only, so objects on layer 3 are hidden and those on layer 0 stay.
        _camera.CullingMask = ~(1 << 3);

        var list = new DrawList();
        list.Build(Renderers, _camera);

        // The view is 10 units tall and 16/9 as wide: x from -8.89 to 8.89.
        Assert.Equal(["in view", "just touching the edge"], Names(list));
    }

    [Fact]
    public void Follows_the_camera()
    {
        Sprite("left", x: -20f);
        Sprite("right", x: 20f);
        // Moves the view to x from about 11.1 to 28.9, so only the sprite at 20 is inside.
        _camera.Transform.Position = new Vector3(20f, 0f, -10f);

        var list = new DrawList();
        list.Build(Renderers, _camera);

        Assert.Equal(["right"], Names(list));
    }
}
