using System.Numerics;

namespace Korvane.Engine.Tests.UI;

public sealed class GraphicTests
{
    private static Label NewLabel(UiScene ui, float w, float h, string text, float size = 20)
    {
        var label = UiScene.Box("label", ui.Root, 0, 0, w, h).SceneObject.AddComponent<Label>();
        label.FontSize = size; // 11 units a Latin character at 20, 24 a line
        label.Text = text;
        return label;
    }

    [Fact]
    public void Wrapped_lines_are_aligned_within_the_rectangle()
    {
        var ui = new UiScene();
        var label = NewLabel(ui, 90, 100, "abc defgh\nij");
        label.Alignment = TextAnchor.MiddleCenter;

        var runs = label.Runs;

        Assert.Equal(["abc", "defgh", "ij"], runs.Select(r => r.Text));
        // Three lines of 24 centred in 100 start 14 below the top; each line is centred in 90.
        Assert.Equal(new Vector2(28.5f, 86f), runs[0].Position);
        Assert.Equal(new Vector2(17.5f, 62f), runs[1].Position);
        Assert.Equal(new Vector2(34f, 38f), runs[2].Position);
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
        Assert.Equal(40f, runs[2].Width); // as tall as the font size, at the sprite's proportions
        Assert.Equal(runs[1].Position.X + 11f, runs[2].Position.X);
        Assert.True(runs[4].Bold);
        Assert.False(runs[3].Bold);
    }

    [Fact]
    public void Right_to_left_text_runs_from_the_right_edge_in_reversed_order()
    {
        var ui = new UiScene();
        var label = NewLabel(ui, 200, 50, "ab <color=red>cd</color>");
        label.Alignment = TextAnchor.UpperRight;
        label.RightToLeft = true;

        var runs = label.Runs;

        // Drawn left to right, each run reads backwards: the first character ends up rightmost.
        Assert.Equal([" ba", "dc"], runs.Select(r => r.Text));
        Assert.Equal(200f - 33f, runs[0].Position.X);
        Assert.Equal(200f - 55f, runs[1].Position.X);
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

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 50f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 150f, 0f, 50f, 40f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 200f, 10f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 30f, 200f, 10f)]
    public void A_filled_image_reveals_its_fill_amount_from_its_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var ui = new UiScene();
        var bar = UiScene.ImageBox("bar", ui.Root, 0, 0, 200, 40);
        bar.Type = ImageType.Filled;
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
}
