/*
 * Covers random ranges, duration parsing, the frame rate display and links in rich text. The range
 * tests seed GameRandom first, so their draws repeat from run to run. Tests that need scene
 * objects build their own GameTestHost. The link tests swap the static Links.Opener for a list
 * that records addresses, and restore it in a finally block so that a failed assertion can't leave
 * it changed for later tests.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Foundation;

public sealed class EditorContainersTests
{
    [Fact]
    public void Integer_ranges_include_both_ends()
    {
        GameRandom.Seed(3);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(3, new RandomInt32Range(3, 3).GetValue()));
        var range = new RandomInt32Range(1, 2);
        // With both ends drawn equally often, about 1000 of the 2000 are ones; an exclusive upper
        // end would give 2000.
        var ones = Enumerable.Range(0, 2000).Count(_ => range.GetValue() == 1);
        Assert.InRange(ones, 900, 1100);
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(range.GetValue(), 1, 2));
    }

    [Fact]
    public void Vector_ranges_draw_x_then_y_within_their_bounds()
    {
        GameRandom.Seed(5);
        var x = GameRandom.Range(1f, 2f);
        var y = GameRandom.Range(-3f, -1f);
        // Seeding again replays the same two draws, so the vector matches only if GetValue takes x
        // first and y second from the shared generator.
        GameRandom.Seed(5);
        Assert.Equal(new System.Numerics.Vector2(x, y), new RandomVector2Range(1, 2, -3, -1).GetValue());
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(new RandomSingleRange(0.5f, 0.75f).GetValue(), 0.5f, 0.75f));
    }

    /// <summary>
    /// A tick is 100 ns, ten million to the second: 90 s is 900,000,000, and both 1.5h and 01:30:00
    /// are 5400 s. Parts separated by a space add up, so 1d 12h is 36 hours.
    /// </summary>
    [Theory]
    [InlineData("90s", 900_000_000L)]
    [InlineData("10m", 6_000_000_000L)]
    [InlineData("1d 12h", 1_296_000_000_000L)]
    [InlineData("250ms", 2_500_000L)]
    [InlineData("1.5h", 54_000_000_000L)]
    [InlineData("01:30:00", 54_000_000_000L)]
    [InlineData("2.00:00:00", 1_728_000_000_000L)]
    public void Durations_read_from_their_text(string text, long ticks)
    {
        Assert.Equal(ticks, SerializableTimeSpan.Parse(text).Ticks);
        SerializableTimeSpan stored = SerializableTimeSpan.Parse(text);
        Assert.Equal(ticks, ((TimeSpan)stored).Ticks);
    }

    /// <summary>
    /// Refused are an empty text, a word, an unknown unit, a negative clock time and a unit without
    /// a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ten")]
    [InlineData("5x")]
    [InlineData("-01:00:00")]
    [InlineData("m")]
    public void Bad_durations_are_format_errors(string text) =>
        Assert.Throws<FormatException>(() => SerializableTimeSpan.Parse(text));

    [Fact]
    public void The_frame_rate_is_shown_per_quarter_second_and_the_rest_carries_over()
    {
        using var host = new GameTestHost();
        var monitor = new SceneObject("fps").AddComponent<FPSMonitor>();
        var shown = new List<string>();
        var last = "";
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            // Only changes are recorded, so equal readings in a row leave one entry. The first
            // reading is 16 frames over 16/60 s, or 60; a later one is 15 frames over the same
            // 16/60 s, 1/60 of it carried, or 56.25.
            if (monitor.Text != last)
                shown.Add(last = monitor.Text);
        }
        // Four quarter seconds: the first counts 16 frames, the later ones 15 plus the carried time.
        Assert.Equal(["60 fps", "56 fps"], shown);

        var single = new FPSMonitor();
        // One frame in 0.3 s is 3.33 a second, shown as 3. The next reading, 1 / 0.26 = 3.85,
        // shows 4, so values are rounded and not cut off.
        single.Count(0.3f);
        Assert.Equal("3 fps", single.Text);
        single.Count(0.21f);
        Assert.Equal("4 fps", single.Text); // 0.05 s carried + 0.21 s for one frame
    }

    /// <summary>
    /// Only absolute http and https addresses reach the opener; other schemes, a bare host name,
    /// empty and null are dropped without an exception.
    /// </summary>
    [Theory]
    [InlineData("https://korvane.example/store", true)]
    [InlineData("http://korvane.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://korvane.example/", false)]
    [InlineData("korvane.example", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Clicked_links_open_only_as_web_addresses(string? link, bool opens)
    {
        using var host = new GameTestHost();
        var opened = new List<Uri>();
        var previous = Links.Opener;
        Links.Opener = opened.Add;
        try
        {
            new SceneObject("label").AddComponent<ClickRichText>().OnLinkClicked(link);
        }
        finally
        {
            Links.Opener = previous;
        }
        Assert.Equal(opens ? 1 : 0, opened.Count);
    }

    [Fact]
    public void A_click_on_a_link_of_the_label_opens_its_id_and_a_click_beside_the_links_opens_nothing()
    {
        using var host = new GameTestHost();
        var canvas = RectTransform.Of(UI.UiFixture.Canvas().SceneObject);
        var rect = RectTransform.Create("Terms", canvas);
        rect.SizeDelta = new Vector2(700, 80);
        var label = rect.SceneObject.AddComponent<Label>();
        label.RaycastTarget = true;
        label.FontSize = 32;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Text = "Read our <link=\"https://korvane.example/terms\"><b>terms</b></link> first";
        rect.SceneObject.AddComponent<ClickRichText>();
        host.Step();
        var opened = new List<Uri>();
        var previous = Links.Opener;
        Links.Opener = opened.Add;
        try
        {
            // The middle of a run, on the screen (the canvas's world space is the screen).
            Vector2 Screen(LabelRun run)
            {
                // Goes half the run's width to the right and half the font size down from its
                // position, then from the label's space to the world's.
                var p = rect.Transform.TransformPoint(new Vector3(run.Position.X + run.Width / 2f, run.Position.Y - label.ShownFontSize / 2f, 0f));
                return new Vector2(p.X, p.Y);
            }
            var link = label.Runs.Single(static r => r.Link is not null);
            Assert.Equal("terms", link.Text);

            UI.UiFixture.Tap(host, Screen(label.Runs[0]));
            Assert.Empty(opened);
            UI.UiFixture.Tap(host, Screen(link));
            Assert.Equal([new Uri("https://korvane.example/terms")], opened);
            // FindLink takes a point in the label's own space; 40 units above the run's position
            // lies clear of the text.
            Assert.Null(label.FindLink(new Vector2(link.Position.X + link.Width / 2f, link.Position.Y + 40f)));
        }
        finally
        {
            Links.Opener = previous;
        }
    }
}
