/*
 * Checks single toggles, toggle groups, tab groups, the recording toggle and the spring of
 * scrolled tabs. The constructor starts a game host and a bare canvas for each test, and the
 * Toggle helper puts toggles on it in a chosen state. Groups are assembled on an inactive object
 * and then switched on, since they settle their starting state at that point. Clicks are sent
 * straight to OnPointerClick, so neither position nor layout plays a part.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.UI.Components;

namespace Korvane.Game.Tests.UI;

/// <summary>Toggles, radio groups and tab groups: state changes, who may be clicked, and the events they raise.</summary>
public sealed class TogglesTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly Transform _canvas;

    public TogglesTests()
    {
        _canvas = UiFixture.Canvas();
        UiFixture.Place(_game.Runtime, _canvas, "UI/UiAudio");
    }

    public void Dispose() => _game.Dispose();

    private ToggleComponent Toggle(string name, bool isOn)
    {
        var o = RectTransform.Create(name, RectTransform.Of(_canvas.SceneObject)).SceneObject;
        // The object is off while the component is added and _isOn is written, so the toggle first
        // becomes active with its starting state in place.
        o.SetActive(false);
        var toggle = o.AddComponent<ToggleComponent>();
        UiFixture.SetData(toggle, "_isOn", isOn);
        o.SetActive(true);
        return toggle;
    }

    /// <summary>
    /// One character for each toggle in the order given, so A, B, C with B alone on reads "010".
    /// </summary>
    private static string States(IEnumerable<ToggleComponent> toggles) => string.Concat(toggles.Select(t => t.State.Value ? "1" : "0"));

    private static string Interactive(IEnumerable<ToggleComponent> toggles) => string.Concat(toggles.Select(t => t.IsInteractive ? "i" : "-"));

    [Fact]
    public void A_click_flips_the_toggle_only_while_it_is_interactive()
    {
        var toggle = Toggle("Sound", false);
        var changes = new List<bool>();
        toggle.State.Changed += (_, value) => changes.Add(value);

        toggle.OnPointerClick(new PointerEvent());
        // Of the three clicks the middle one falls on a locked toggle and is ignored, so the
        // changes are on, then off.
        toggle.IsInteractive = false;
        toggle.OnPointerClick(new PointerEvent());
        toggle.IsInteractive = true;
        toggle.OnPointerClick(new PointerEvent());

        Assert.Equal([true, false], changes);
    }

    // initial states of A, B, C; the action; then states, interactivity and the events raised (by toggle name, "-" for none).
    [Theory]
    [InlineData("000", "", "000", "iii", "")]
    [InlineData("011", "", "010", "i-i", "B")]
    [InlineData("100", "click A", "100", "-ii", "A")]
    [InlineData("100", "click B", "010", "i-i", "AB")]
    [InlineData("100", "activate C", "001", "ii-", "ACC")]
    [InlineData("010", "activate none", "000", "iii", "B-")]
    public void A_group_keeps_one_toggle_on_and_locked(string initial, string action, string states, string interactive, string events)
    {
        var toggles = new[] { Toggle("A", initial[0] == '1'), Toggle("B", initial[1] == '1'), Toggle("C", initial[2] == '1') };
        var o = new SceneObject("Group");
        o.SetActive(false);
        var group = o.AddComponent<ToggleGroupComponent>();
        group.AddToggles(toggles);
        var raised = new List<string>();
        // Attached before the group becomes active, because the toggle that is on at the start
        // raises the event too. A null toggle, meaning none is on, is logged as "-".
        group.ToggleActivated += t => raised.Add(t?.Name ?? "-");

        // Becoming active enforces the rule of one: with "011" the first toggle that is on, B,
        // stays, C is turned off, and only B is raised.
        o.SetActive(true);
        // An empty action splits into one empty string, which matches no case, so those rows check
        // the starting state alone. Clicking A while it is on adds no event, since it is locked.
        // Clicking B gives "AB", while activating C from code raises C twice, "ACC".
        switch (action.Split(' '))
        {
            case ["click", var name]:
                toggles.Single(t => t.Name == name).OnPointerClick(new PointerEvent());
                break;
            // Has to stand before the general "activate" case, whose pattern would match "none" as
            // a toggle's name.
            case ["activate", "none"]:
                group.ActivateToggle(null);
                break;
            case ["activate", var name]:
                group.ActivateToggle(toggles.Single(t => t.Name == name));
                break;
        }

        Assert.Equal(states, States(toggles));
        Assert.Equal(interactive, Interactive(toggles));
        Assert.Equal(events, string.Concat(raised));
    }

    [Fact]
    public void A_tab_group_shows_the_selected_tab_and_its_fallback_when_none_is()
    {
        var first = Toggle("First", true);
        var second = Toggle("Second", false);
        SceneObject Page(string name) => new(name);
        var firstPage = Page("FirstPage");
        var secondPage = Page("SecondPage");
        var nothing = Page("Nothing");
        var o = new SceneObject("Tabs");
        o.SetActive(false);
        var tabs = o.AddComponent<TabGroupComponent>();
        var map = new Dictionary<ToggleComponent, TabGroupComponent.TabContent> { [first] = Content(firstPage), [second] = Content(secondPage) };
        UiFixture.SetData(tabs, "_tabs", map);
        // The fallback is shown while no tab is on, so exactly one of the three pages is active at
        // each step below.
        UiFixture.SetData(tabs, "_deselectedContent", Content(nothing));

        o.SetActive(true);
        Assert.Same(first, tabs.ActiveToggle);
        Assert.Equal((true, false, false), (firstPage.ActiveSelf, secondPage.ActiveSelf, nothing.ActiveSelf));

        second.OnPointerClick(new PointerEvent());
        Assert.Same(second, tabs.ActiveToggle);
        Assert.Equal((false, true, false), (firstPage.ActiveSelf, secondPage.ActiveSelf, nothing.ActiveSelf));

        // A click cannot turn off the selected toggle, so the empty selection is reached from
        // code.
        tabs.ActivateToggle(null);
        Assert.Null(tabs.ActiveToggle);
        Assert.Equal((false, false, true), (firstPage.ActiveSelf, secondPage.ActiveSelf, nothing.ActiveSelf));
    }

    private static TabGroupComponent.TabContent Content(SceneObject page)
    {
        var content = new TabGroupComponent.TabContent();
        // Written by field name through reflection, so renaming _content makes SetData throw.
        UiFixture.SetData(content, "_content", new[] { page });
        return content;
    }

    [Fact]
    public void The_record_toggle_turns_on_once_recording_starts_and_shares_when_turned_off()
    {
        var o = RectTransform.Create("Record", RectTransform.Of(_canvas.SceneObject)).SceneObject;
        var toggle = o.AddComponent<RecordVideoToggle>();

        toggle.OnPointerClick(new PointerEvent());
        Assert.True(toggle.State.Value);
        toggle.OnPointerClick(new PointerEvent());

        Assert.False(toggle.State.Value);
        // The filter keeps just the recorder's own lines from the info log. The first click gives
        // the start message, the second gives stop and then share, in that order.
        Assert.Equal(
            [Korvane.Services.VideoRecording.EditorVideoRecorder.StartMessage, Korvane.Services.VideoRecording.EditorVideoRecorder.StopMessage, Korvane.Services.VideoRecording.EditorVideoRecorder.ShareMessage],
            _game.LogSink.Messages(LogLevel.Info).Where(m => m.Contains("editor mode", StringComparison.Ordinal)));
    }

    // position, border, velocity before -> after: past an edge the content springs back at 5 times the overshoot.
    [Theory]
    [InlineData(120f, 100f, 7f, -100f)]
    [InlineData(-130f, 100f, -7f, 150f)]
    [InlineData(40f, 100f, 7f, 7f)]
    public void Scrolled_tabs_spring_back_from_their_edges(float position, float border, float velocity, float expected)
    {
        // The velocity is replaced, not added to: 120 is 20 past the edge at 100, giving -20 * 5 =
        // -100 whatever it was before. At -130 the overshoot is -30, giving 150, and at 40, inside
        // the borders, the 7 is left alone.
        ScrollableTabsComponent.HandleBorderOverlap(position, border, ref velocity);

        Assert.Equal(expected, velocity);
    }
}
