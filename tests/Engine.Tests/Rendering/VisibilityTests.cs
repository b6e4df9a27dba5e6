/*
 * Checks when a renderer counts as visible and when its hooks run. Scene builds a host, a camera
 * and a rock whose Watcher records the hooks; the tests then move, mask or disable things, step
 * the host and compare the recorded events. Hooks belong to changes of state, so the event lists
 * stay short however many frames pass.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Rendering;

public sealed class VisibilityTests
{
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Events = [];

        protected internal override void OnBecameVisible() => Events.Add("visible");
        protected internal override void OnBecameInvisible() => Events.Add("invisible");
    }

    /// <summary>
    /// The camera starts at the origin. The rock is 2 wide and centred on x = 6, so it spans 5 to 7
    /// and begins inside the view.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera, SpriteRenderer Renderer, Watcher Watcher) Scene()
    {
        var host = new HeadlessHost();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var rock = new SceneObject("Rock");
        rock.Transform.Position = new Vector3(6, 0, 0);
        var renderer = rock.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite { Size = new Vector2(2, 2) };
        var watcher = rock.AddComponent<Watcher>();
        return (host, camera, renderer, watcher);
    }

    [Fact]
    public void Hooks_run_as_a_camera_moves_past_a_renderer()
    {
        var (host, camera, renderer, watcher) = Scene();
        host.Step();
        Assert.True(renderer.IsVisible);
        Assert.Equal(["visible"], watcher.Events);

        // The view is about 17.8 wide: the rock's right edge (7) leaves it when the camera passes x = 15.9.
        for (var x = 0f; x <= 30f; x += 0.5f)
        {
            camera.Transform.Position = new Vector3(x, 0, 0);
            host.Step();
            // The steps fall on both sides of the limit: at x = 15.5 the view's left edge is near
            // 6.6, at 16 it is near 7.1, past the rock.
            Assert.Equal(x < 15.9f, renderer.IsVisible);
        }
        Assert.Equal(["visible", "invisible"], watcher.Events);

        // The camera is well above the rock, but the rock's top at y = 1 still reaches into the
        // view; overlap is enough, the centre need not be seen.
        camera.Transform.Position = new Vector3(6, 5.5f, 0);
        host.Step();
        Assert.Equal(["visible", "invisible", "visible"], watcher.Events);
    }

    [Fact]
    public void Visible_to_any_camera_and_invisible_only_when_every_camera_lost_it()
    {
        var (host, camera, renderer, watcher) = Scene();
        var second = new SceneObject("Second").AddComponent<Camera>();
        host.Step();
        camera.Transform.Position = new Vector3(50, 0, 0);
        host.Step();
        Assert.True(renderer.IsVisible);
        // Clears bit 0, the layer the rock is on, so the second camera loses it without moving.
        second.CullingMask = ~1;
        host.Step();
        Assert.False(renderer.IsVisible);
        Assert.Equal(["visible", "invisible"], watcher.Events);
    }

    [Fact]
    public void A_renderer_never_seen_raises_nothing_and_one_disabled_while_seen_turns_invisible()
    {
        var (host, camera, renderer, watcher) = Scene();
        camera.Transform.Position = new Vector3(100, 0, 0);
        host.Run(3);
        Assert.Empty(watcher.Events);

        camera.Transform.Position = Vector3.Zero;
        host.Step();
        renderer.Enabled = false;
        // No step comes between disabling and these checks: the state and the hook must change
        // inside the setter.
        Assert.False(renderer.IsVisible);
        Assert.Equal(["visible", "invisible"], watcher.Events);
    }
}
