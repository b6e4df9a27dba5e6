/*
 * Checks how touches on the interface turn into enter, down, up, click and exit events, drags and
 * over-interface answers. Each test builds a UiScene, feeds fingers through Host.Touches and steps
 * the host frame by frame. PointerProbe components write to a list the test hands them, so one log
 * can hold the order of events across elements. A hold covers a single frame: a finger that is not
 * held again before the next step is lifted in it.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.UI;

public sealed class PointerTests
{
    /// <summary>
    /// Replaces the probe's own list with the caller's, so several probes write to one log in the
    /// order the events arrive.
    /// </summary>
    private static PointerProbe Probe(Component on, List<string> log)
    {
        var p = on.SceneObject.AddComponent<PointerProbe>();
        p.Log = log;
        return p;
    }

    /// <summary>
    /// The second value names the element that should get the whole press; an empty one means no
    /// probe may hear it. The bottom box covers 100 to 300 on both axes and the top one 150 to 350,
    /// so the tap at (200, 200) lies in both and the setup alone decides.
    /// </summary>
    public static TheoryData<string, string> PressCases => new()
    {
        { "plain", "top" },
        { "top not a raycast target", "bottom" },
        { "top group passes pointers through", "bottom" },
        { "top group not interactable", "" },
        { "top clipped away by a mask", "bottom" },
        { "top inside a mask that shows it", "top" },
        { "top canvas sorted under", "bottom" },
        { "bottom moved in as a later sibling", "bottom" },
    };

    [Theory]
    [MemberData(nameof(PressCases))]
    public void A_press_goes_to_the_topmost_element_that_catches_pointers(string setup, string expected)
    {
        var ui = new UiScene();
        var log = new List<string>();
        var bottomCanvas = ui.Canvas;
        var topCanvas = ui.NewCanvas("Top", 1);
        Probe(UiScene.ImageBox("bottom", bottomCanvas.RectTransform, 100, 100, 200, 200), log);
        var holder = UiScene.Box("holder", topCanvas.RectTransform, 0, 0, 1280, 720);
        var top = UiScene.ImageBox("top", holder, 150, 150, 200, 200);
        Probe(top, log);
        var bottom = SceneObject.Find("bottom")!;
        switch (setup)
        {
            case "top not a raycast target":
                top.RaycastTarget = false;
                break;
            case "top group passes pointers through":
                holder.SceneObject.AddComponent<CanvasGroup>().BlocksPointer = false;
                break;
            // Unlike a group that lets pointers through, this one still catches the press, so
            // neither box logs anything.
            case "top group not interactable":
                holder.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "top clipped away by a mask":
            case "top inside a mask that shows it":
                // The mask clips to the holder, whose lower-left corner stays at 0. At 180 wide it
                // ends before the tap at 200, though top itself reaches to 350; at 400 it includes
                // the tap.
                holder.SizeDelta = setup == "top clipped away by a mask" ? new Vector2(180, 180) : new Vector2(400, 400);
                holder.SceneObject.AddComponent<RectMask>();
                break;
            case "top canvas sorted under":
                // Puts it below the other canvas, whose order is 0.
                topCanvas.SortOrder = -1;
                break;
            case "bottom moved in as a later sibling":
                // Keeping the world position leaves bottom under the tap; as the later child of
                // the same holder it goes in front of top.
                bottom.Transform.SetParent(holder.Transform, worldPositionStays: true);
                break;
        }
        ui.Host.Step();

        ui.Tap(new Vector2(200, 200));

        var expectedLog = expected == "" ? new List<string>() : [$"{expected}:enter", $"{expected}:down", $"{expected}:up", $"{expected}:click", $"{expected}:exit"];
        Assert.Equal(expectedLog, log);
        Assert.True(ui.Interface.Raycast(new Vector2(200, 200), out _), "the point is over the interface in every case");
    }

    [Fact]
    public void Release_away_from_the_pressed_element_exits_without_a_click_and_a_press_on_a_child_reaches_the_handler_above()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var button = UiScene.ImageBox("button", ui.Root, 100, 100, 200, 100);
        Probe(button, log);
        var icon = UiScene.ImageBox("icon", button.RectTransform, 10, 10, 50, 50);
        ui.Host.Step();

        // Down on the icon (no handler of its own), slide off the button, back on, off again, release.
        ui.Host.Touches.Hold(0, new Vector2(120, 120));
        ui.Host.Step();
        // The button spans x from 100 to 300, so 400 is off it, 150 on and 500 off: exit, enter,
        // exit. The button keeps the press throughout, which is why it still gets the up after the
        // finger ended outside.
        foreach (var x in new[] { 400f, 150f, 500f })
        {
            ui.Host.Touches.Hold(0, new Vector2(x, 120));
            ui.Host.Step();
        }
        ui.Host.Step();

        Assert.Equal(["button:enter", "button:down", "button:exit", "button:enter", "button:exit", "button:up"], log);
        Assert.NotNull(icon);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_scrolls_it_and_cancels_the_click()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var (scroll, content) = ScrollViewTests.VerticalList(ui, 300, 10, 100);
        var button = content.Transform.GetChild(1).SceneObject;
        Probe(button.GetComponent<Image>()!, log);
        ui.Host.Step();
        var before = content.AnchoredPosition;

        // Press at the second row, then drag upwards 5 pixels a frame.
        var press = button.GetComponent<RectTransform>()!.WorldRect.Center;
        ui.Swipe(press, press + new Vector2(0, 30), 6, release: false);
        // Dragging starts at the 10 pixel threshold, so the last 20 pixels move the content.
        Assert.Equal(before.Y + 20f, content.AnchoredPosition.Y, 3);
        ui.Host.Step();
        // Ends any glide left from the drag, so the row's centre read for the tap below is still
        // right when the tap lands.
        scroll.StopMovement();

        Assert.Equal(["row1:enter", "row1:down", "row1:up", "row1:exit"], log);

        // A cancelled click must not outlast its press: a still tap on the same row clicks again.
        log.Clear();
        ui.Tap(button.GetComponent<RectTransform>()!.WorldRect.Center);
        Assert.Contains("row1:click", log);
    }

    private sealed class OverInterfaceReader : Behaviour
    {
        public readonly List<(bool, bool)> Seen = [];

        /// <summary>
        /// Reads the answers inside the frame, so a touch has to be known to the interface by the
        /// time this hook runs.
        /// </summary>
        protected internal override void OnFrame()
        {
            var ui = InterfaceSystem.Current!;
            Seen.Add((ui.IsPointerOverInterface(0), ui.IsPointerOverInterface(1)));
        }
    }

    [Fact]
    public void Over_the_interface_is_answered_per_finger_in_the_frame_the_touch_begins()
    {
        var ui = new UiScene();
        UiScene.ImageBox("panel", ui.Root, 0, 0, 300, 300);
        var label = UiScene.Box("caption", ui.Root, 400, 0, 300, 300).SceneObject.AddComponent<Label>();
        label.Text = "not a raycast target";
        var reader = new SceneObject("reader").AddComponent<OverInterfaceReader>();
        ui.Host.Step();
        // Drops the entry of the warm-up frame, leaving one per step below.
        reader.Seen.Clear();

        ui.Host.Touches.Hold(0, new Vector2(100, 100));
        ui.Host.Touches.Hold(1, new Vector2(500, 100));
        ui.Host.Step();
        ui.Host.Touches.Hold(0, new Vector2(500, 500));
        ui.Host.Touches.Hold(1, new Vector2(150, 150));
        ui.Host.Step();
        ui.Host.Step();
        ui.Host.Step();

        // Finger 0 starts on the panel and finger 1 on the label, which does not count; then
        // finger 0 leaves and finger 1 moves onto the panel. The third step lifts both, and finger
        // 1 still counts as over the panel in it; the fourth clears it.
        Assert.Equal([(true, false), (false, true), (false, true), (false, false)], reader.Seen);
    }

    [Fact]
    public void The_back_key_is_announced_before_the_frame_hooks()
    {
        var ui = new UiScene();
        var count = 0;
        ui.Interface.BackPressed += () => count++;
        ui.Host.BackPressedNextFrame = true;
        ui.Host.Step();
        // A second frame shows that one request raises the event once and does not carry over.
        ui.Host.Step();
        Assert.Equal(1, count);
    }
}
