/*
 * Loads the scene named InterfaceTest into a headless host, steps one frame and checks the outcome
 * at a landscape and a portrait screen size. Open does the loading, and Rect then finds elements
 * by their path under the Canvas object, so it is called after Open. The expected rectangles are
 * formulas in the screen size, with y growing upward.
 */
using System.Numerics;
using static Korvane.Engine.Tests.UI.RectTransformTests;

namespace Korvane.Engine.Tests.UI;

/// <summary>The toolkit's test scene (the one screenshotted on the desktop) lays out and hits the same headless.</summary>
public sealed class InterfaceTestSceneTests
{
    private static HeadlessHost Open(int w, int h)
    {
        var host = new HeadlessHost(new RuntimeOptions { ScreenSize = new Vector2(w, h) });
        host.Runtime.Scenes.Load("InterfaceTest");
        host.Step();
        return host;
    }

    private static RectTransform Rect(string path) => SceneObject.Find("Canvas")!.Transform.Find(path)!.SceneObject.GetComponent<RectTransform>()!;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Panels_follow_their_anchors_and_the_scrolled_list_hits_its_visible_rows(int w, int h)
    {
        var host = Open(w, h);

        AssertRect(new UIRect(0, h - 90, w, 90), Rect("TopBar").WorldRect, "top bar");
        AssertRect(new UIRect(w / 2f + 20, 40, w / 2f - 40, h - 150), Rect("List").WorldRect, "list");
        AssertRect(new UIRect(20, 20, w / 2f - 40, 130), Rect("EnergyPanel").WorldRect, "energy panel");
        var fill = Rect("EnergyPanel/BarBack/BarFill").SceneObject.GetComponent<Image>()!;
        // The fill's full width is the energy panel's less 48, and 0.65 of it shows: 0.65 * 552 =
        // 358.8 at a screen width of 1280.
        Assert.Equal(0.65f * (w / 2f - 88), fill.FilledRect.Width, 2);

        // Scrolled by 150: the third row is the first one fully in view, the first is clipped away.
        var viewport = Rect("List/Viewport").WorldRect;
        var ui = host.Runtime.GetSystem<InterfaceSystem>()!;
        Assert.True(ui.Raycast(new Vector2(viewport.X + 200, viewport.YMax - 60), out var hit));
        Assert.Equal("Row3", hit.Graphic.Name);
        var row1 = Rect("List/Viewport/Content/Row1").WorldRect;
        // The ray must still hit something at the clipped row's centre, only not that row.
        Assert.True(ui.Raycast(row1.Center, out var above));
        Assert.NotEqual("Row1", above.Graphic.Name);

        var balance = Rect("TopBar/Balance").SceneObject.GetComponent<Label>()!;
        Assert.Equal(["coin", "crown"], balance.Runs.Where(r => r.Sprite is not null).Select(r => r.Sprite!.Name));
    }
}
