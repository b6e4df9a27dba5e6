/*
 * Checks how scroll views move their content: gliding after release, springing back, being set by
 * code, and passing a drag on to a view around them. VerticalList builds the list these tests
 * share with the pointer tests, and its callers step one frame before using it so that the layout
 * has sized the content. Tests then drive a finger with UiScene.Swipe or set the view directly,
 * and read the content's AnchoredPosition.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    /// <summary>A vertical scroll view of <paramref name="rows"/> rows in a viewport of the given height, at (100, 100), 300 wide.</summary>
    internal static (ScrollView Scroll, RectTransform Content) VerticalList(UiScene ui, float viewHeight, int rows, float rowHeight, RectTransform? parent = null)
    {
        var view = UiScene.Box("scroll", parent ?? ui.Root, 100, 100, 300, viewHeight);
        // The image gives the viewport something for pointers to hit, and the mask clips the rows
        // outside it.
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask>();
        var content = RectTransform.Create("content", view);
        // Hung from the viewport's top edge and pivoted there, so the content grows downwards and
        // AnchoredPosition.Y is the distance scrolled, 0 at the start. The width follows the
        // viewport; the height comes from the fitter below, so 20 rows of 100 give 2000.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.ControlChildWidth = layout.ForceExpandWidth = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < rows; i++)
        {
            var row = RectTransform.Create($"row{i}", content);
            // Width 0 is enough, since the layout group sets it; the height is the row's own.
            row.SizeDelta = new Vector2(0, rowHeight);
            row.SceneObject.AddComponent<Image>();
        }
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        return (scroll, content);
    }

    [Fact]
    public void Released_content_glides_on_the_fixed_clock_slows_down_and_stops()
    {
        var ui = new UiScene();
        var (scroll, content) = VerticalList(ui, 300, 20, 100);
        ui.Host.Step();

        // Moves 30 pixels a frame and then lifts, so the content still has speed at the release.
        ui.Swipe(new Vector2(250, 150), new Vector2(250, 390), 8);
        var released = content.AnchoredPosition.Y;
        var positions = new List<float>();
        for (var i = 0; i < 240; i++)
        {
            ui.Host.Step();
            positions.Add(content.AnchoredPosition.Y);
        }

        Assert.True(positions[0] > released, "keeps moving after release");
        var steps = positions.Zip(positions.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, s => Assert.True(s >= 0f));
        Assert.True(steps[1] > steps[30] && steps[30] > steps[90], "slows down");
        // Both checks are exact: the glide has to end within the 240 frames, not merely become
        // slow.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal(positions[^1], positions[^2]);
        // The same swipe on the fixed clock glides to the same place.
        var again = new UiScene();
        var (_, content2) = VerticalList(again, 300, 20, 100);
        again.Host.Step();
        again.Swipe(new Vector2(250, 150), new Vector2(250, 390), 8);
        again.Host.Run(240);
        // Compared without a tolerance, as the same input over the same number of frames must end
        // on the same value.
        Assert.Equal(positions[^1], content2.AnchoredPosition.Y);
    }

    [Fact]
    public void Content_pulled_past_its_start_resists_and_springs_back()
    {
        var ui = new UiScene();
        var (_, content) = VerticalList(ui, 300, 20, 100);
        ui.Host.Step();

        // The list is at its start, so pulling down 200 pixels drags it beyond the edge. The
        // finger stays down so that the pull is read before the content is let go.
        ui.Swipe(new Vector2(250, 390), new Vector2(250, 190), 10, release: false);
        var pulled = content.AnchoredPosition.Y;
        ui.Host.Step();
        ui.Host.RunSeconds(2f);

        Assert.InRange(pulled, -190f, -20f); // less than the 190 pixels the finger moved past the threshold
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Velocity_and_normalized_position_can_be_set_by_code()
    {
        var ui = new UiScene();
        var (scroll, content) = VerticalList(ui, 300, 20, 100);
        ui.Host.Step();

        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // 1 is the start and 0 the end. The content is 2000 high in a view of 300, so the end lies
        // at 1700 and the middle at 850.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(1700f, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(850f, content.AnchoredPosition.Y, 2);

        scroll.Velocity = new Vector2(0, 600);
        ui.Host.Step();
        // One frame must carry the content more than 5 units past 850, with the speed already
        // dropping.
        Assert.True(content.AnchoredPosition.Y > 855f);
        Assert.True(scroll.Velocity.Y is > 0 and < 600);
    }

    [Fact]
    public void A_sideways_drag_on_a_vertical_list_is_handed_to_the_horizontal_view_around_it()
    {
        var ui = new UiScene();
        var outerView = UiScene.Box("outer", ui.Root, 0, 0, 1280, 720);
        outerView.SceneObject.AddComponent<RectMask>();
        // Wider than the view by 1720, so the 100 pixel drag below stays well within its range.
        var strip = UiScene.Box("strip", outerView, 0, 0, 3000, 720);
        var outer = outerView.SceneObject.AddComponent<ScrollView>();
        outer.Content = strip;
        outer.Vertical = false;
        outer.Inertia = false;
        var (inner, innerContent) = VerticalList(ui, 300, 20, 100, strip);
        ui.Host.Step();

        // Goes 100 to the left and only 5 up, starting on the inner list, which covers 100 to 400
        // on both axes. The finger is left down so that IsDragging still tells which view has the
        // drag.
        ui.Swipe(new Vector2(250, 250), new Vector2(150, 255), 10, release: false);

        Assert.Equal(0f, innerContent.AnchoredPosition.Y, 3);
        Assert.False(inner.IsDragging);
        Assert.True(outer.IsDragging);
        Assert.True(strip.AnchoredPosition.X < -80f, $"strip at {strip.AnchoredPosition.X}");
    }
}
