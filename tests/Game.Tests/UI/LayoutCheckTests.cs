/*
 * Builds small pages out of texts, buttons and images at known places and compares the faults from
 * LayoutCheck.Find with the expected strings. The helpers Element, Text and Button put each piece
 * under a parent with a given position and size; later siblings are drawn over earlier ones, so
 * the order of creation matters. Each test steps two frames before calling Find. xUnit creates the
 * class anew for each test, so the host and its page are never shared.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.UI;
using Korvane.UI.Components;

namespace Korvane.Game.Tests.UI;

/// <summary>The tour's layout check: texts and buttons lying on each other, badges excepted, and controls off the screen.</summary>
public sealed class LayoutCheckTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private static RectTransform Element(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var rect = RectTransform.Create(name, RectTransform.Of(parent.SceneObject));
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return rect;
    }

    private static Label Text(Transform parent, string name, Vector2 at, Vector2 size, string text)
    {
        var label = Element(parent, name, at, size).SceneObject.AddComponent<Label>();
        label.FontSize = 30f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Text = text;
        return label;
    }

    private static ButtonComponent Button(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var o = Element(parent, name, at, size).SceneObject;
        o.AddComponent<Image>();
        return o.AddComponent<ButtonComponent>();
    }

    [Fact]
    public void A_page_with_one_overlap_and_one_badge_reports_the_overlap_and_the_control_off_the_edge()
    {
        var page = UiFixture.Canvas();
        // Title covers 175 to 225 in height and Subtitle 155 to 205, so they share a strip 30 high
        // and make up the one expected overlap.
        Text(page, "Title", new Vector2(0, 200), new Vector2(400, 50), "A long title");
        Text(page, "Subtitle", new Vector2(0, 180), new Vector2(400, 50), "runs into it");
        var play = Button(page, "Play", new Vector2(0, -50), new Vector2(200, 80));
        // The caption under the button is part of it; the counter on its corner is authored to sit there.
        Text(play.Transform, "Caption", new Vector2(0, -60), new Vector2(200, 40), "Play");
        // The counter spans 75 to 115 across and -35 to 5 in height, which cuts into the button's
        // top right corner; LayoutBadge is what keeps it out of the report.
        Text(page, "Counter", new Vector2(95, -15), new Vector2(40, 40), "3").SceneObject.AddComponent<LayoutBadge>();
        // A width of 100 around x = 620 reaches from 570 to 670, which is expected to count as off
        // the screen.
        Button(page, "Edge", new Vector2(620, 0), new Vector2(100, 60));
        Text(page, "Apart", new Vector2(-400, -250), new Vector2(200, 40), "far away");
        _game.Step(2);

        var faults = LayoutCheck.Find(_game.Runtime).Select(static f => f.ToString()).ToList();

        // Sorting the strings keeps the check independent of the order in which the faults are
        // found.
        Assert.Equal(["offscreen Edge", "overlap Title Subtitle"], faults.Order());
    }

    [Fact]
    public void What_lies_under_a_dimmed_backdrop_is_out_of_sight()
    {
        var page = UiFixture.Canvas();
        Text(page, "Title", new Vector2(0, 200), new Vector2(400, 50), "A long title");
        Text(page, "Subtitle", new Vector2(0, 180), new Vector2(400, 50), "runs into it");
        // The place in the order matters: the backdrop is created after the two overlapping texts
        // and before Window, so it covers only the former. Anchors from zero to one with no extra
        // size stretch it over the whole page.
        var backdrop = RectTransform.Create("Backdrop", RectTransform.Of(page.SceneObject));
        backdrop.AnchorMin = Vector2.Zero;
        backdrop.AnchorMax = Vector2.One;
        backdrop.SizeDelta = Vector2.Zero;
        // An alpha of 0.6 still lets the texts shine through, yet what lies beneath must count as
        // hidden.
        backdrop.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        Text(page, "Window", new Vector2(0, 0), new Vector2(300, 50), "over the page");
        _game.Step(2);

        Assert.Empty(LayoutCheck.Find(_game.Runtime));
    }
    [Fact]
    public void A_page_sized_panel_hides_what_it_covers_but_a_small_plate_over_a_text_is_an_overlap()
    {
        var page = UiFixture.Canvas();
        Text(page, "Under", new Vector2(0, 200), new Vector2(400, 50), "under the panel");
        Text(page, "Also", new Vector2(0, 190), new Vector2(400, 50), "under it too");
        // The panel spans -150 to 350 in height, so it covers Under and Also, whose overlap must
        // go unreported. Label, at -250 to -210, lies below its edge.
        Element(page, "Panel", new Vector2(0, 100), new Vector2(900, 500)).SceneObject.AddComponent<Image>();
        Text(page, "Label", new Vector2(0, -230), new Vector2(200, 40), "hidden");
        // The plate covers Label completely, but at 260 x 60 it is too small to count as a page's
        // panel, so Label stays in play and clashes with the plate's Count.
        var plate = Element(page, "Plate", new Vector2(0, -230), new Vector2(260, 60));
        plate.SceneObject.AddComponent<Image>();
        Text(plate.Transform, "Count", Vector2.Zero, new Vector2(240, 50), "170");
        _game.Step(2);

        Assert.Equal(["overlap Label Plate/Count"], LayoutCheck.Find(_game.Runtime).Select(static f => f.ToString()));
    }
}
