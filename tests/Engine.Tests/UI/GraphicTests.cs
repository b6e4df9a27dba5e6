using System.Numerics;

namespace Korvane.Engine.Tests.UI;

public sealed class GraphicTests
{
    private static Label NewLabel(UiScene ui, float w, float h, string text, float size = 20)
    {
        var label = UiScene.Box("label", ui.Root, 0, 0, w, h).SceneObject.AddComponent<Label>();
        label.FontSize = size; // at 20: 10 units a letter, 6 a space, 25 a line
        label.Text = text;
        return label;
    }

    [Fact]
    public void Wrapped_lines_are_aligned_within_the_rectangle()
    {
        var ui = new UiScene();
        var label = NewLabel(ui, 70, 100, "abc defgh\nij");
        label.Alignment = TextAnchor.MiddleCenter;

        var runs = label.Runs;

        Assert.Equal(["abc", "defgh", "ij"], runs.Select(r => r.Text));
        // Three lines of 25 centred in 100 start 12.5 below the top; each line is centred in 70.
        Assert.Equal(new Vector2(20f, 87.5f), runs[0].Position);
        Assert.Equal(new Vector2(10f, 62.5f), runs[1].Position);
        Assert.Equal(new Vector2(25f, 37.5f), runs[2].Position);
    }

    [Fact]
    public void Tags_give_runs_their_colour_weight_and_inline_sprites()
    {
        var ui = new UiScene();
        var coin = new Sprite { Name = "coin", Size = new Vector2(2, 1) };
        ui.Interface.DefaultInlineSprites = new InlineSpriteSet { Sprites = [coin] };
        var label = NewLabel(ui, 500, 50, "Get <color=#FF0000>5</color><sprite name=\"coin\"> <b>now</b> <i>");
        label.Color = Color.Blue;

        var runs = label.Runs;

        Assert.Equal(["Get ", "5", "", " ", "now", " <i>"], runs.Select(r => r.Text));
        Assert.Equal(Color.Blue, runs[0].Color);
        Assert.Equal(new Color(1, 0, 0), runs[1].Color);
        Assert.Same(coin, runs[2].Sprite);
        Assert.Equal(Color.White, runs[2].Color); // not tinted like the text around it
        Assert.Equal(40f, runs[2].Width); // as tall as the font size, at the sprite's proportions
        Assert.Equal(runs[1].Position.X + 10f, runs[2].Position.X);
        Assert.True(runs[4].Bold);
        Assert.False(runs[3].Bold);
    }

    [Fact]
    public void A_relaid_label_keeps_each_text_s_own_styles()
    {
        var ui = new UiScene();
        var label = NewLabel(ui, 500, 50, "12");
        label.Color = Color.Blue;

        // A plain one-line text is its one run, shared rather than copied.
        Assert.Same(label.Text, Assert.Single(label.Runs).Text);
        label.Text = "<color=red>3</color><link=\"go\">4</link>";
        Assert.Equal([("3", new Color(1, 0, 0), (string?)null), ("4", Color.Blue, "go")], label.Runs.Select(r => (r.Text, r.Color, r.Link)));
        label.Text = "5";
        Assert.Equal([("5", Color.Blue, (string?)null)], label.Runs.Select(r => (r.Text, r.Color, r.Link)));
    }

    // A counter with its icon changes its number at every pickup: the runs read the new number from the
    // label's own characters, written over the last, and make nothing once the label has room for them.
    [Fact]
    public void A_counter_s_new_number_is_laid_out_in_the_label_s_own_characters()
    {
        var ui = new UiScene();
        ui.Interface.DefaultInlineSprites = new InlineSpriteSet { Sprites = [new Sprite { Name = "coin", Size = new Vector2(1, 1) }] };
        var label = NewLabel(ui, 500, 50, "12<sprite name=\"coin\">");
        label.Refresh();
        var first = label.Runs[0];

        string[] texts = ["13<sprite name=\"coin\">", "99<sprite name=\"coin\">"];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        foreach (var text in texts)
        {
            label.Text = text;
            label.Refresh();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.Equal(["99", ""], label.Runs.Select(r => r.Text));
        Assert.Equal("99", first.Chars.ToString()); // read after the label was laid out again: its new text

        label.Text = "12345<sprite name=\"coin\"> and <b>more</b>";
        Assert.Equal(["12345", "", " and ", "more"], label.Runs.Select(r => r.Text));
    }

    // A count written in place (a score, a countdown) must lay out exactly as the same text given as a
    // string, read back as that text, and, once the label has room, make nothing at a new value.
    [Theory]
    [InlineData("123")]
    [InlineData("12<sprite name=\"coin\"> <b>now</b>")]
    [InlineData("abc defgh\nij")]
    public void A_written_text_is_laid_out_and_read_as_the_same_string(string text)
    {
        var ui = new UiScene();
        ui.Interface.DefaultInlineSprites = new InlineSpriteSet { Sprites = [new Sprite { Name = "coin", Size = new Vector2(1, 1) }] };
        var given = NewLabel(ui, 70, 100, text);
        var written = NewLabel(ui, 70, 100, "before");
        static object[] Shown(Label l) => [.. l.Runs.Select(r => (r.Text, r.Position, r.Sprite, r.Bold, r.Width))];

        written.SetText(text);

        Assert.Equal(Shown(given), Shown(written));
        Assert.Equal(text, written.Text);
        written.SetText("77");
        Assert.Equal(["77"], written.Runs.Select(r => r.Text));
        written.Text = text; // back to a string: shown as it reads, even the same characters
        Assert.Equal(Shown(given), Shown(written));
        written.SetText(text);
        var copy = ui.Runtime.Instantiate(written.SceneObject, ui.Root.SceneObject.Transform).GetComponent<Label>()!;
        Assert.Equal(text, copy.Text);
        Assert.Equal(Shown(given), Shown(copy));

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Span<char> digits = stackalloc char[8];
        foreach (var value in new[] { 9, 10, 4321 })
        {
            value.TryFormat(digits, out var length);
            written.SetText(digits[..length]);
            written.Refresh();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.Equal(["4321"], written.Runs.Select(r => r.Text));
    }

    // A price first written inside a busy frame (a page's first showing at a round's reset): its room was
    // made as the page was prepared, so its first layout reads the amount and its icon without a byte.
    [Fact]
    public void A_label_given_room_ahead_lays_out_its_first_written_amount_without_allocating()
    {
        var ui = new UiScene();
        ui.Interface.DefaultInlineSprites = new InlineSpriteSet { Sprites = [new Sprite { Name = "coin", Size = new Vector2(1, 1) }] };
        var warm = NewLabel(ui, 500, 50, "7<sprite name=\"coin\">");
        ((ILayoutSource)warm).CalculateLayout(0, out _, out _, out _);
        var price = NewLabel(ui, 500, 50, "");
        price.ReserveText();
        ((ILayoutSource)price).CalculateLayout(0, out _, out _, out _);

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        price.SetText("10<sprite name=\"coin\">");
        ((ILayoutSource)price).CalculateLayout(0, out _, out var width, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        ((ILayoutSource)warm).CalculateLayout(0, out _, out var one, out _);
        Assert.Equal(one + 10f, width); // one more digit than "7" and its icon

        // Given its room after a first layout (a page shown before it was prepared), a label keeps what it
        // read, and a written one its characters.
        const string text = "5<sprite name=\"coin\"> <b>x</b>";
        var shown = NewLabel(ui, 500, 50, text);
        shown.Refresh();
        shown.ReserveText();
        shown.FontSize = 30;
        var same = NewLabel(ui, 500, 50, text, 30);
        Assert.Equal(same.Runs.Select(r => (r.Text, r.Position, r.Sprite)), shown.Runs.Select(r => (r.Text, r.Position, r.Sprite)));
        price.ReserveText(100);
        Assert.Equal("10<sprite name=\"coin\">", price.Text);
    }

    // A page's labels first laid out after the room was reserved take its arrays; one that grows gives its
    // shorter array back to the next, and each reads its own text.
    [Fact]
    public void Labels_first_laid_out_take_reserved_room_and_hand_arrays_on()
    {
        var ui = new UiScene();
        string[] texts = ["Play", "abc defgh\nij", "one two three four five six", "Shop", "a\nb"];
        var labels = texts.Select(t => NewLabel(ui, 70, 400, t)).ToArray();
        foreach (var label in labels)
            label.Wrapping = true;
        // The thread's line breaking has grown to such texts already.
        var warm = NewLabel(ui, 70, 400, "one two three four five six");
        warm.Wrapping = true;
        warm.Refresh();
        LabelRoom.Reserve();

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        foreach (var label in labels)
            label.Refresh();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);

        labels[0].Text = "more than one line";
        var next = NewLabel(ui, 70, 400, "x");
        next.Wrapping = true;
        Assert.Equal(["more", "than", "one", "line"], labels[0].Runs.Select(r => r.Text));
        Assert.Equal(["x"], next.Runs.Select(r => r.Text));
        Assert.Equal(["abc", "defgh", "ij"], labels[1].Runs.Select(r => r.Text));
        Assert.Equal(["one two", "three", "four", "five", "six"], labels[2].Runs.Select(r => r.Text));
        Assert.Equal(["Shop"], labels[3].Runs.Select(r => r.Text));
        Assert.Equal(["a", "b"], labels[4].Runs.Select(r => r.Text));
    }

    [Fact]
    public void Right_to_left_text_is_drawn_reversed_and_keeps_the_style_of_each_letter()
    {
        var ui = new UiScene();
        var label = NewLabel(ui, 200, 50, "\u0627\u0628<color=red>\u062A</color>");
        label.Alignment = TextAnchor.UpperRight;
        label.RightToLeft = true;

        var runs = label.Runs;

        // The last letter (red) is drawn leftmost; the line is pushed to the right edge. The letters
        // take their joined forms: teh ends the word, beh starts it, alef stands alone.
        Assert.Equal(["\uFE96", "\uFE91\uFE8D"], runs.Select(r => r.Text));
        Assert.Equal(Color.Red, runs[0].Color);
        Assert.Equal(170f, runs[0].Position.X);
        Assert.Equal(180f, runs[1].Position.X);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_the_rectangle()
    {
        var ui = new UiScene();
        var label = NewLabel(ui, 120, 60, "one two three four");
        label.BestFit = true;
        label.BestFitMinSize = 8;
        label.BestFitMaxSize = 60;

        var size = label.ShownFontSize;

        Assert.InRange(size, 8f, 60f);
        Assert.True(label.TextSize.Y <= 60f && label.TextSize.X <= 120f);
        label.FontSize = size + 1;
        label.BestFit = false;
        Assert.True(label.TextSize.Y > 60f || label.TextSize.X > 120f, "one size larger no longer fits");
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_tree_unless_told_to_start_afresh()
    {
        var ui = new UiScene();
        var outer = UiScene.Box("outer", ui.Root, 0, 0, 500, 500);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiScene.ImageBox("inner", outer, 0, 0, 100, 100);
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var fresh = UiScene.ImageBox("fresh", outer, 0, 0, 100, 100);
        var group = fresh.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.8f;
        group.IgnoreParentGroups = true;
        ui.Host.Step();

        var alphas = ui.Canvas.DrawList.ToDictionary(i => i.Graphic.Name, i => i.Alpha);
        Assert.Equal(0.25f, alphas["inner"]);
        Assert.Equal(0.8f, alphas["fresh"]);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 50f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 150f, 0f, 50f, 40f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 200f, 10f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 30f, 200f, 10f)]
    public void A_filled_image_reveals_its_fill_amount_from_its_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var ui = new UiScene();
        var bar = UiScene.ImageBox("bar", ui.Root, 0, 0, 200, 40);
        bar.ImageType = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = 0.25f;

        Assert.Equal(new UIRect(x, y, w, h), bar.FilledRect);
    }

    [Fact]
    public void Native_size_and_preserved_aspect_follow_the_sprite()
    {
        var ui = new UiScene();
        var image = UiScene.ImageBox("icon", ui.Root, 0, 0, 300, 100);
        image.Sprite = new Sprite { Size = new Vector2(1, 0.5f), PixelsPerUnit = 100 };
        image.PreserveAspect = true;
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);

        Assert.Equal(new UIRect(-100, -50, 200, 100), image.DrawRect);
        image.SetNativeSize();
        Assert.Equal(new Vector2(100, 50), image.RectTransform.Size);
        image.FillAmount = 2f;
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void A_render_texture_takes_a_picture_of_the_right_size_and_counts_its_versions()
    {
        var texture = new RenderTexture();
        var pixels = new byte[2 * 1 * 4];
        pixels[4] = 255;
        pixels[7] = 255;

        texture.SetPixels(2, 1, pixels);
        texture.SetPixels(2, 1, pixels);

        Assert.Equal(2, texture.Version);
        Assert.Equal(new Color(1, 0, 0, 1), texture.GetPixel(1, 0));
        var e = Assert.Throws<ArgumentException>(() => texture.SetPixels(3, 1, pixels));
        Assert.StartsWith("a 3x1 picture needs 12 bytes of RGBA, not 8", e.Message);
        Assert.Equal(2, texture.Version);
    }
}
