/*
 * Compares layout driven by changes with layout forced in full, and counts how often a canvas is
 * laid out at all. Changes names the cases, Apply makes the named change in a Fixture, and the
 * theory steps two Fixtures side by side, comparing the text that Rectangles gives for each. A
 * separate test puts a CountingSource under each of two canvases and reads how often layout asked
 * it for sizes. Both tests run a few frames first, so that the layout of a new interface is not
 * taken for a response to the change.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.UI;

/// <summary>
/// The interface pass lays a canvas out only when something under it changed. Each change is made to
/// two copies of one interface: one laid out as changes come, one laid out in full every frame. After
/// every frame their rectangles must agree, and the change must have moved something.
/// </summary>
public sealed class LayoutChangeTests
{
    private sealed class Fixture
    {
        public Fixture()
        {
            // The reference resolution equals the screen, so the canvas starts at scale 1; the
            // screen and scaler cases move it away from that.
            Ui = new UiScene(1280, 720, new CanvasScaler { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
            Panel = UiScene.Box("panel", Ui.Root, 40, 40, 600, 500);

            Column = RectTransform.Create("column", Panel);
            // Anchors that meet in one point make SizeDelta the size itself, and the top-left
            // pivot lets the column grow downward as the fitter replaces the height of 10.
            Column.AnchorMin = Column.AnchorMax = Column.Pivot = new Vector2(0, 1);
            Column.SizeDelta = new Vector2(200, 10);
            Group = Column.SceneObject.AddComponent<VerticalLayoutGroup>();
            Group.Spacing = 4;
            Group.ControlChildWidth = Group.ControlChildHeight = true;
            Group.ForceExpandWidth = true;
            Fitter = Column.SceneObject.AddComponent<ContentSizeFitter>();
            Fitter.VerticalFit = FitMode.PreferredSize;
            Label = RectTransform.Create("label", Column).SceneObject.AddComponent<Label>();
            Label.FontSize = 20;
            Label.Text = "aaaa bbbb";
            Image = RectTransform.Create("image", Column).SceneObject.AddComponent<Image>();
            Image.Sprite = new Sprite { Size = new Vector2(1, 0.5f), PixelsPerUnit = 100 };
            Spacer = RectTransform.Create("spacer", Column).SceneObject.AddComponent<LayoutElement>();
            Spacer.PreferredHeight = 30;

            var gridRect = RectTransform.Create("grid", Panel);
            gridRect.AnchorMin = gridRect.AnchorMax = gridRect.Pivot = new Vector2(1, 1);
            // Holds exactly four columns, 4 * 50 + 3 * 10 = 230, so the five cells make two rows
            // and the fitter sets a height of 110.
            gridRect.SizeDelta = new Vector2(230, 0);
            Grid = gridRect.SceneObject.AddComponent<GridLayoutGroup>();
            Grid.CellSize = new Vector2(50, 50);
            Grid.Spacing = new Vector2(10, 10);
            gridRect.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (var i = 0; i < 5; i++)
                RectTransform.Create($"cell{i}", gridRect);

            // The two slots take 50 + 10 + 50 = 110 of the 400, which leaves room for a new
            // alignment or forced expansion to show. The row does not control child height until
            // the "control size" case.
            var rowRect = UiScene.Box("row", Panel, 0, 100, 400, 60);
            Row = rowRect.SceneObject.AddComponent<HorizontalLayoutGroup>();
            Row.ControlChildWidth = true;
            Row.Spacing = 10;
            for (var i = 0; i < 2; i++)
                RectTransform.Create($"slot{i}", rowRect).SceneObject.AddComponent<LayoutElement>().PreferredWidth = 50;

            // No layout group places this box, so only its own anchors, pivot and position do. Its
            // child stretches with it, 10 smaller each way.
            Free = UiScene.Box("free", Panel, 300, 20, 80, 40);
            var child = RectTransform.Create("free child", Free);
            child.AnchorMin = Vector2.Zero;
            child.AnchorMax = Vector2.One;
            child.SizeDelta = new Vector2(-10, -10);
        }

        public UiScene Ui { get; }
        public RectTransform Panel { get; }
        public RectTransform Column { get; }
        public VerticalLayoutGroup Group { get; }
        public ContentSizeFitter Fitter { get; }
        public Label Label { get; }
        public Image Image { get; }
        public LayoutElement Spacer { get; }
        public GridLayoutGroup Grid { get; }
        public HorizontalLayoutGroup Row { get; }
        public RectTransform Free { get; }

        public RectTransform Cell(int i) => Grid.Transform.GetChild(i).SceneObject.GetComponent<RectTransform>()!;

        /// <summary>
        /// Lists the active rectangles depth first, so a changed order or a missing element shows
        /// as well as a moved one. The R format keeps every bit of a float, which makes the
        /// comparison exact, without tolerance.
        /// </summary>
        public List<string> Rectangles()
        {
            var list = new List<string>();
            void Walk(Transform t)
            {
                if (t.SceneObject.ActiveInHierarchy && t.SceneObject.GetComponent<RectTransform>() is { } r)
                    list.Add($"{t.SceneObject.Name} {r.WorldRect.X:R} {r.WorldRect.Y:R} {r.WorldRect.Width:R} {r.WorldRect.Height:R}");
                for (var i = 0; i < t.ChildCount; i++)
                    Walk(t.GetChild(i));
            }
            Walk(Ui.Root.Transform);
            return list;
        }
    }

    /// <summary>
    /// Each name must match a case in Apply, which throws on an unknown one. A change that layout
    /// undoes must also be named in Reverted.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "text", "font size", "sprite", "image type", "layout element", "ignore layout", "spacing", "padding",
        "child alignment", "control size", "force expand", "cell size", "grid constraint", "fitter",
        "child deactivated", "element disabled", "group disabled", "sibling order", "child re-parented out",
        "child added", "child destroyed", "component added", "parent size", "parent anchors", "pivot",
        "group child moved by code", "group child anchored", "free element moved by code", "screen size",
        "scaler reference", "font metrics", "canvas scale by code",
    ];

    private static void Apply(Fixture f, string change)
    {
        // The test keeps two runtimes alive, and a static call such as SceneObject.Destroy is
        // handed none, so the one to be changed is made current first.
        f.Ui.Runtime.MakeCurrent();
        switch (change)
        {
            // At font size 20 the old text is 86 wide and fits the column's 200 on one line. Four
            // of the new words take 178 and five would take 224, so it wraps to two lines and
            // pushes down what follows.
            case "text": f.Label.Text = "aaaa bbbb cccc dddd eeee ffff"; break;
            case "font size": f.Label.FontSize = 30; break;
            // The sprite's native size goes from 100 by 50 to 100 by 80.
            case "sprite": f.Image.Sprite = new Sprite { Size = new Vector2(1, 0.8f), PixelsPerUnit = 100 }; break;
            case "image type": f.Image.ImageType = ImageType.Sliced; break;
            case "layout element": f.Spacer.PreferredHeight = 55; break;
            case "ignore layout": f.Spacer.IgnoreLayout = true; break;
            case "spacing": f.Group.Spacing = 12; break;
            case "padding": f.Group.Padding = new RectOffset(5, 5, 8, 2); break;
            case "child alignment": f.Row.ChildAlignment = TextAnchor.MiddleCenter; break;
            case "control size": f.Row.ControlChildHeight = true; break;
            case "force expand": f.Row.ForceExpandWidth = true; break;
            // Four columns still fit, as five would need 5 * 40 + 4 * 10 = 240 of 230, so the
            // cells change size and place but not their row.
            case "cell size": f.Grid.CellSize = new Vector2(40, 70); break;
            case "grid constraint": f.Grid.Constraint = GridConstraint.FixedColumnCount; break;
            case "fitter": f.Fitter.VerticalFit = FitMode.MinSize; break;
            case "child deactivated": f.Image.SceneObject.SetActive(false); break;
            case "element disabled": f.Spacer.Enabled = false; break;
            case "group disabled": f.Group.Enabled = false; break;
            case "sibling order": f.Spacer.Transform.SiblingIndex = 0; break;
            case "child re-parented out": f.Image.Transform.SetParent(f.Panel.Transform, false); break;
            case "child added":
                // Adds 20 and one more spacing of 4 to the column's height.
                RectTransform.Create("added", f.Column).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 20;
                break;
            case "child destroyed": SceneObject.Destroy(f.Spacer.SceneObject); break;
            // With the first cell ignored, the other four fill a single row and the grid's height
            // falls from 110 to 50.
            case "component added": f.Cell(0).SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true; break;
            case "parent size": f.Panel.SizeDelta = new Vector2(700, 450); break;
            case "parent anchors": f.Panel.AnchorMax = new Vector2(0.5f, 0.5f); break;
            case "pivot": f.Free.Pivot = new Vector2(0.5f, 0.5f); break;
            // The grid owns its cells' positions, so the next pass must undo this move and the one
            // below.
            case "group child moved by code": f.Cell(1).Transform.LocalPosition += new Vector3(13, 7, 0); break;
            case "group child anchored": f.Cell(2).AnchoredPosition += new Vector2(9, -4); break;
            // Binary floats cannot hold these fractions exactly, so the two copies agree only if
            // both take the move in with the same rounding.
            case "free element moved by code": f.Free.Transform.LocalPosition += new Vector3(0.1f, 0.3f, 0); break;
            case "screen size": f.Ui.Runtime.ScreenSize = new Vector2(720, 1280); break;
            case "scaler reference": f.Ui.Canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(1600, 900); break;
            // The text becomes 9 * 16 = 144 wide, still one line, but that line is 30 high instead
            // of 25.
            case "font metrics": f.Ui.Runtime.GetSystem<TextSystem>()!.Metrics = new WideMetrics(); break;
            case "canvas scale by code": f.Ui.Root.Transform.LocalScale = new Vector3(2, 2, 1); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_next_layout_sees_every_kind_of_change(string change)
    {
        var changed = new Fixture();
        changed.Ui.Host.Run(3);
        var full = new Fixture();
        full.Ui.Host.Run(3);
        var before = full.Rectangles();
        // Equal starting points make any later difference the work of the change alone.
        Assert.Equal(before, changed.Rectangles());

        Apply(changed, change);
        Apply(full, change);
        // The later frames catch a layout that settles late or drifts after it first agreed.
        for (var frame = 1; frame <= 3; frame++)
        {
            changed.Ui.Host.Step();
            // Must stay between the two steps: in the first frame the changed copy is then laid
            // out with nothing but its own change to prompt it, while the full copy is forced.
            Canvas.AllLayoutsChanged();
            full.Ui.Host.Step();
            Assert.Equal(full.Rectangles(), changed.Rectangles());
        }
        // What the layout owns, it puts back.
        if (Reverted.Contains(change))
            Assert.Equal(before, full.Rectangles());
        else
            Assert.NotEqual(before, full.Rectangles());
    }

    private static readonly HashSet<string> Reverted = ["group child moved by code", "group child anchored", "canvas scale by code"];

    [Fact]
    public void A_canvas_is_laid_out_again_only_after_a_change_under_it()
    {
        var ui = new UiScene();
        var probe = RectTransform.Create("probe", ui.Root).SceneObject.AddComponent<CountingSource>();
        var other = ui.NewCanvas("other", 1);
        var otherProbe = RectTransform.Create("probe", other.RectTransform).SceneObject.AddComponent<CountingSource>();
        ui.Host.Run(3);
        probe.Calls = otherProbe.Calls = 0;

        ui.Host.Run(5);
        Assert.Equal(0, probe.Calls + otherProbe.Calls);

        // Code moving an element outside any layout group is only taken into its anchored position.
        var free = UiScene.Box("free", ui.Root, 10, 10, 50, 50);
        // Adding the box is itself a change under the canvas, so its layout is let through before
        // the count restarts.
        ui.Host.Run(2);
        probe.Calls = 0;
        free.Transform.LocalPosition += new Vector3(30, 0, 0);
        ui.Host.Run(2);
        Assert.Equal(0, probe.Calls);
        Assert.Equal(new Vector2(40, 10), free.AnchoredPosition);

        // One pass, which asks for both axes, and changes nothing more.
        probe.GetComponent<RectTransform>()!.SizeDelta = new Vector2(10, 10);
        ui.Host.Run(5);
        // This count was last cleared before the box was added, so zero also shows that nothing
        // done under the first canvas reached the second.
        Assert.Equal(0, otherProbe.Calls);
        Assert.Equal(2, probe.Calls);
    }

    /// <summary>
    /// Counts the requests for sizes and answers zero to each, so that it records layout passes
    /// without asking for space.
    /// </summary>
    private sealed class CountingSource : Behaviour, ILayoutSource
    {
        public int Calls;

        public void CalculateLayout(int axis, out float min, out float preferred, out float flexible)
        {
            Calls++;
            min = preferred = flexible = 0f;
        }
    }

    /// <summary>
    /// Widths depend on the font size alone, spaces included, so Require has nothing to prepare.
    /// </summary>
    private sealed class WideMetrics : IFontMetrics
    {
        public float Advance(int codepoint, float fontSize) => fontSize * 0.8f;
        public float LineHeight(float fontSize) => fontSize * 1.5f;
        public void Require(ReadOnlySpan<char> text) { }
    }
}
