/*
 * Checks where the interface layout puts rectangles, given anchors, pivot, offsets, canvas
 * scaling, reparenting, copying and layout groups. Tests build elements under a UiScene canvas,
 * change something, usually step a frame, then compare WorldRect, measured in screen pixels from
 * the lower left, with numbers worked out by hand. Some read a value with no frame between, to pin
 * that it is current at once. AssertRect and AssertNear carry the rectangle and point comparisons
 * with a small tolerance.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// Expected takes the window's width and height, so one case holds at each size it is tried on.
    /// </summary>
    private sealed record Case(string Name, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 SizeDelta, Func<float, float, UIRect> Expected);

    /// <summary>
    /// With equal anchors SizeDelta is the size itself; with anchors apart it is added to the span
    /// between them. The pivot is the point of the rectangle that AnchoredPosition places. Upper
    /// right corner: the pivot lands at (w - 10, h - 20), so the lower left is 100 and 50 further
    /// back, at (w - 110, h - 70). Partial stretch at 1280 by 720: x is 1280 / 4 + 5 = 325, the
    /// width 640 and the height 360.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new("centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), (w, h) => new(w / 2 - 50, h / 2 - 25, 100, 50)),
        new("lower left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), (_, _) => new(10, 20, 100, 50)),
        new("upper right corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), (w, h) => new(w - 110, h - 70, 100, 50)),
        new("stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), (w, h) => new(10, 20, w - 20, h - 40)),
        new("top bar", new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 80), (w, h) => new(0, h - 80, w, 80)),
        new("partial stretch, corner pivot", new(0.25f, 0), new(0.75f, 0.5f), Vector2.Zero, new(5, 5), Vector2.Zero, (w, h) => new(w / 4 + 5, 5, w / 2, h / 2)),
        new("off-centre pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 0), new(0, 0), new(200, 40), (w, h) => new(w / 2 - 200, h / 2, 200, 40)),
    ];

    [Fact]
    public void Anchors_pivot_and_size_place_the_rectangle_at_both_window_sizes_and_follow_a_resize()
    {
        var ui = new UiScene(1280, 720);
        var rects = new List<RectTransform>();
        foreach (var c in Cases)
        {
            var r = RectTransform.Create(c.Name, ui.Root);
            r.AnchorMin = c.AnchorMin;
            r.AnchorMax = c.AnchorMax;
            r.Pivot = c.Pivot;
            r.AnchoredPosition = c.Position;
            r.SizeDelta = c.SizeDelta;
            rects.Add(r);
        }
        // The elements are built once and the window is resized under them, so the second size, in
        // portrait, also shows that they follow the change.
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
        {
            ui.Resize(w, h);
            for (var i = 0; i < Cases.Length; i++)
                AssertRect(Cases[i].Expected(w, h), rects[i].WorldRect, $"{Cases[i].Name} at {w}x{h}");
        }
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_the_anchors()
    {
        var ui = new UiScene(1000, 500);
        var r = RectTransform.Create("panel", ui.Root);
        r.AnchorMin = new Vector2(0, 0);
        r.AnchorMax = new Vector2(1, 1);
        // OffsetMin moves the lower-left corner from its anchor and OffsetMax the upper-right one.
        // On a 1000 by 500 canvas the corners fall at (10, 20) and (970, 460), giving 960 by 440;
        // SizeDelta is OffsetMax less OffsetMin, (-40, -60).
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        // Brings the layout up to date without running a frame.
        ui.Interface.UpdateNow();
        AssertRect(new UIRect(10, 20, 960, 440), r.WorldRect, "offsets");
        Assert.Equal(new Vector2(-40, -60), r.SizeDelta);
    }

    [Theory]
    [InlineData(1280, 720, 0.375f)]
    [InlineData(720, 1280, 1280f / 1920f)]
    public void Scaler_matching_height_scales_canvas_units_to_pixels(int w, int h, float scale)
    {
        // A match of 1 takes the scale from the height alone: 720 / 1920 = 0.375, and 1280 / 1920
        // in portrait.
        var ui = new UiScene(w, h, new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = 1f });
        var r = RectTransform.Create("panel", ui.Root);
        r.SizeDelta = new Vector2(400, 200);
        ui.Host.Step();
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        // Root.Size is in canvas units, so at 0.375 the canvas is 1920 high and about 3413 wide.
        // The panel's 400 by 200 units become 150 by 75 pixels, centred on the window.
        Assert.Equal(new Vector2(w / scale, h / scale), ui.Root.Size);
        AssertRect(new UIRect(w / 2f - 200 * scale, h / 2f - 100 * scale, 400 * scale, 200 * scale), r.WorldRect, "scaled");
    }

    [Theory]
    // A leaf stretched in a parent stretched in a grandparent stretched over the canvas, read again at
    // once after a change above it (no frame between): x, y of what it should then be, or NaN for
    // "the canvas size less the margins of the three".
    [InlineData("parent size", 300f, 180f)]
    [InlineData("parent anchors", 800f, 180f)]
    [InlineData("parent offsets", 780f, 180f)]
    [InlineData("grandparent size", 300f, 180f)]
    [InlineData("re-parented", 40f, 40f)]
    [InlineData("parent re-parented", -940f, -460f)]
    [InlineData("screen size", float.NaN, float.NaN)]
    [InlineData("scaler reference", float.NaN, float.NaN)]
    [InlineData("scaler switched off", float.NaN, float.NaN)]
    [InlineData("canvas switched off", float.NaN, float.NaN)]
    public void A_size_read_right_after_a_change_above_it_is_the_new_one(string change, float width, float height)
    {
        // Reference and screen start equal, so the scale is 1 and units are pixels until a case
        // changes that.
        var ui = new UiScene(1280, 720, new CanvasScaler { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        // Spans the whole parent; negative margins make the element that much smaller in total,
        // not per side.
        RectTransform Stretched(string name, RectTransform parent, Vector2 margins)
        {
            var rect = RectTransform.Create(name, parent);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = margins;
            return rect;
        }
        var grand = Stretched("grand", ui.Root, new(-80, -20));
        var parent = Stretched("parent", grand, new(-980, -500));
        var leaf = Stretched("leaf", parent, new(-20, -20));
        var other = UiScene.Box("other", ui.Root, 0, 0, 60, 60);
        var scaler = ui.Canvas.GetComponent<CanvasScaler>()!;
        // Pinned by its left edge, a wider span leaves the parent where it was: only its size says.
        parent.Pivot = new Vector2(0, 0.5f);
        // Moves off the reference size first: at scale 1, switching the scaler off would change
        // nothing and the case would prove nothing.
        if (change == "scaler switched off")
        {
            ui.Runtime.ScreenSize = new Vector2(1600, 720);
            ui.Host.Step();
        }
        // 1080 by 540 is the sum of the three margins: 80 + 980 + 20 and 20 + 500 + 20. At 1280 by
        // 720 the leaf is therefore 200 by 180. Reading it here, before the change, means that a
        // remembered size would show up as out of date below.
        var before = ui.Root.Size - new Vector2(1080, 540);
        Assert.Equal(before, leaf.Size);

        // Worked widths, with grand at 1200 and parent at 220. Parent size: 1200 - 880 - 20 = 300.
        // Parent anchors: 1.5 x 1200 = 1800, less 980 and 20, is 800. Parent offsets keep the left
        // edge and pull the right one in by 400: 800 - 20 = 780. Grandparent size makes grand
        // 1300, so 1300 - 980 - 20 = 300. Under the 60 wide box the leaf alone is 40, and with its
        // parent 60 - 980 - 20 = -940, as negative sizes are not clamped.
        switch (change)
        {
            case "parent size": parent.SizeDelta = new Vector2(-880, -500); break;
            case "parent anchors": parent.AnchorMax = new Vector2(1.5f, 1); break;
            case "parent offsets": parent.OffsetMax = new Vector2(-400, -250); break;
            case "grandparent size": grand.SizeDelta = new Vector2(20, -20); break;
            case "re-parented": leaf.Transform.SetParent(other.Transform, false); break;
            case "parent re-parented": parent.Transform.SetParent(other.Transform, false); break;
            case "screen size": ui.Runtime.ScreenSize = new Vector2(1600, 720); break;
            case "scaler reference": scaler.ReferenceResolution = new Vector2(1600, 720); break;
            case "scaler switched off": scaler.Enabled = false; break;
            case "canvas switched off": ui.Canvas.Enabled = false; break;
        }
        var expected = float.IsNaN(width) ? ui.Root.Size - new Vector2(1080, 540) : new Vector2(width, height);
        // For the cases that take their answer from the live canvas size, makes sure the change
        // really altered it; otherwise a leaf that never updated would pass.
        if (float.IsNaN(width))
            Assert.NotEqual(before, expected);
        Assert.Equal(expected.X, leaf.Size.X, 3);
        Assert.Equal(expected.Y, leaf.Size.Y, 3);
    }

    [Fact]
    public void Reparenting_keeps_the_screen_placement_or_the_anchored_values()
    {
        var ui = new UiScene(1280, 720);
        var left = UiScene.Box("left", ui.Root, 0, 0, 400, 400);
        var right = UiScene.Box("right", ui.Root, 600, 100, 400, 400);
        var keep = UiScene.Box("keep", left, 50, 60, 100, 100);
        var move = UiScene.Box("move", left, 50, 60, 100, 100);
        ui.Host.Step();

        // Keep holds its place on screen, so its anchored position is worked out again from the
        // new parent's corner at (600, 100): 50 - 600 = -550 and 60 - 100 = -40. Move holds its
        // anchored (50, 60) instead and jumps to (650, 160).
        keep.Transform.SetParent(right.Transform, worldPositionStays: true);
        move.Transform.SetParent(right.Transform, worldPositionStays: false);
        ui.Host.Step();

        AssertRect(new UIRect(50, 60, 100, 100), keep.WorldRect, "kept on screen");
        Assert.Equal(new Vector2(-550, -40), keep.AnchoredPosition);
        AssertRect(new UIRect(650, 160, 100, 100), move.WorldRect, "kept anchored values");
        Assert.Equal(new Vector2(50, 60), move.AnchoredPosition);

        // A later resize of the new parent still moves the kept element by its anchors.
        right.SizeDelta = new Vector2(200, 200);
        ui.Host.Step();
        // Right shrinks about its pivot, the lower-left corner, and keep is anchored to that same
        // corner, so nothing shifts.
        AssertRect(new UIRect(50, 60, 100, 100), keep.WorldRect, "pivot anchored at the lower left");
    }

    [Fact]
    public void A_copy_of_a_live_element_keeps_its_rectangles_graphics_and_children()
    {
        var ui = new UiScene(1280, 720);
        var list = UiScene.Box("list", ui.Root, 100, 100, 500, 300);
        var panel = RectTransform.Create("panel", list);
        panel.AnchorMin = new Vector2(0, 1);
        panel.AnchorMax = new Vector2(1, 1);
        panel.Pivot = new Vector2(0.5f, 1);
        panel.SizeDelta = new Vector2(-20, 80);
        // The list's top edge is at 400, so the panel's is at 390 and its lower edge at 310; the
        // width is 500 - 20 = 480.
        panel.AnchoredPosition = new Vector2(0, -10);
        var icon = UiScene.ImageBox("icon", panel, 5, 5, 40, 40);
        icon.Color = Color.Red;
        ui.Host.Step();

        // The children are copied along with the panel. The copy's top then sits 100 below the
        // list's, at 300, so it starts at y 220, and its icon, 5 in from that corner, at (115,
        // 225).
        var copy = ui.Runtime.Instantiate(panel, list.Transform);
        copy.AnchoredPosition = new Vector2(0, -100);
        ui.Host.Step();

        AssertRect(new UIRect(110, 100 + 300 - 180, 480, 80), copy.WorldRect, "copy");
        var copiedIcon = copy.Transform.Find("icon")!.SceneObject.GetComponent<Image>()!;
        Assert.NotSame(icon, copiedIcon);
        Assert.Equal(Color.Red, copiedIcon.Color);
        AssertRect(new UIRect(115, 225, 40, 40), copiedIcon.RectTransform.WorldRect, "copied child");
        AssertRect(new UIRect(110, 310, 480, 80), panel.WorldRect, "original unchanged");
    }

    [Fact]
    public void An_element_placed_over_a_world_object_sits_where_the_camera_shows_it()
    {
        var ui = new UiScene(1280, 720);
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(10, 0, -10);
        var marker = RectTransform.Create("marker", ui.Root);
        marker.SizeDelta = new Vector2(20, 20);

        // The point is 2 units right of the camera and 1 above it, at 72 pixels a unit. The marker
        // is anchored to the canvas centre, so its anchored position is that distance, (144, 72),
        // and its centre on screen is (784, 432).
        marker.PlaceOverWorld(camera, new Vector3(12, 1, 0));
        ui.Host.Step();

        // 720 pixels show 10 world units.
        AssertNear(new Vector2(640 + 2 * 72, 360 + 72), marker.WorldRect.Center);
        AssertNear(new Vector2(2 * 72, 72), marker.AnchoredPosition);
    }

    [Fact]
    public void A_lifted_element_follows_an_invisible_copy_left_in_its_layout_slot()
    {
        var ui = new UiScene(1280, 720);
        var list = UiScene.Box("list", ui.Root, 100, 100, 300, 400);
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.ControlChildWidth = layout.ForceExpandWidth = true;
        var first = RectTransform.Create("first", list);
        first.SizeDelta = new Vector2(0, 100);
        var button = RectTransform.Create("button", list);
        button.SizeDelta = new Vector2(0, 60);
        UiScene.ImageBox("icon", button, 0, 0, 20, 20);
        var overlay = UiScene.Box("overlay", ui.Root, 0, 0, 1280, 720);
        ui.Host.Step();
        var slot = button.WorldRect;

        // Lift: a copy takes the button's place (invisible), the button moves to the overlay in place.
        var index = button.Transform.SiblingIndex;
        var placeholder = ui.Runtime.Instantiate(button.SceneObject, list.Transform);
        // Takes the index read before the copy joined the list. No frame runs until the button has
        // left, so no step lays the list out with both in it.
        placeholder.Transform.SiblingIndex = index;
        // Alpha 0 hides the copy but leaves it in the layout, which keeps the slot open.
        placeholder.AddComponent<CanvasGroup>().Alpha = 0f;
        button.Transform.SetParent(overlay.Transform, worldPositionStays: true);
        ui.Host.Step();
        AssertRect(slot, placeholder.GetComponent<RectTransform>()!.WorldRect, "placeholder in the slot");
        AssertRect(slot, button.WorldRect, "lifted button where it was");
        Assert.Same(overlay, button.ParentRectTransform);

        // The list reflows; the lifted button follows its placeholder.
        first.SizeDelta = new Vector2(0, 150);
        ui.Host.Step();
        var source = placeholder.GetComponent<RectTransform>()!;
        // Both anchors on one point free the size from the overlay's, so the two calls set width
        // (0) and height (1) outright. The position goes last, since moving the anchors shifts the
        // element; the copy has the same pivot, so equal positions make equal rectangles.
        button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 0.5f);
        button.SetSizeWithCurrentAnchors(0, source.Size.X);
        button.SetSizeWithCurrentAnchors(1, source.Size.Y);
        button.Transform.Position = source.Transform.Position;
        ui.Host.Step();
        // The first element grew from 100 to 150, which pushes the slot down by 50.
        AssertRect(new UIRect(slot.X, slot.Y - 50, slot.Width, slot.Height), button.WorldRect, "followed the reflow");
        AssertRect(button.WorldRect, source.WorldRect, "on its placeholder");
    }

    /// <summary>
    /// Passes when the points are less than 0.01 apart, which absorbs float rounding.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each of the four values must lie within 0.01 of its own; NaN fails the comparison, so it
    /// cannot pass. The label tells apart several checks made in one test.
    /// </summary>
    internal static void AssertRect(UIRect expected, UIRect actual, string what)
    {
        var ok = MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f;
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }
}
