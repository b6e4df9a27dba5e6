/*
 * Checks that countdown labels and buttons follow a target time, and that progress bars ease
 * towards their target value. Element and Bar build their objects inactive, and the private fields
 * a component needs are set before the object is activated. Countdowns are measured from
 * UnbiasedTime.UtcNow, while bars advance only as the test runs the game host, which lets a test
 * stop in the middle of an easing.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.UI.Components;

namespace Korvane.Game.Tests.UI;

/// <summary>Countdown labels against the trusted clock, and lazy bars easing on the fixed game clock.</summary>
public sealed class CountdownsTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly Transform _canvas = UiFixture.Canvas();

    public void Dispose() => _game.Dispose();

    private (SceneObject Object, Label Label) Element(string name, string text = "")
    {
        var o = RectTransform.Create(name, RectTransform.Of(_canvas.SceneObject)).SceneObject;
        // Left inactive for the caller, who adds further components and fills their fields before
        // activating it.
        o.SetActive(false);
        var label = o.AddComponent<Label>();
        label.Text = text;
        return (o, label);
    }

    [Theory]
    [InlineData(1, 2, 3, "01 : 02 : 03")]
    [InlineData(30, 0, 59, "30 : 00 : 59")]
    [InlineData(0, 0, -5, "00 : 00 : -05")]
    public void A_countdown_label_prints_whole_hours_minutes_and_seconds(int hours, int minutes, int seconds, string expected)
    {
        var (o, label) = Element("Countdown");
        var countdown = o.AddComponent<TimeoutLabel>();
        UiFixture.SetData(countdown, "_label", label);
        o.SetActive(true);

        // Half a second of slack, so the clock moving during the test does not change the whole seconds.
        countdown.TargetDatetime = UnbiasedTime.UtcNow + new TimeSpan(hours, minutes, seconds) + TimeSpan.FromMilliseconds(seconds < 0 ? -500 : 500);

        // Fractions are cut towards zero: 3.5 seconds prints 03 and -5.5 prints -05. Hours are not
        // carried over into days, so 30 stays 30.
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void A_countdown_button_shows_its_caption_and_fake_button_once_the_time_is_up()
    {
        var (o, _) = Element("Button");
        var (timer, timerLabel) = Element("Timer");
        var caption = new SceneObject("Caption");
        var fake = new SceneObject("Fake");
        timer.Transform.SetParent(o.Transform, false);
        var countdown = timer.AddComponent<TimeoutLabel>();
        UiFixture.SetData(countdown, "_label", timerLabel);
        timer.SetActive(true);
        var button = o.AddComponent<TimeoutButtonComponent>();
        UiFixture.SetData(button, "_label", caption);
        UiFixture.SetData(button, "_timeoutLabel", countdown);
        UiFixture.SetData(button, "_fakeButton", fake);
        o.SetActive(true);

        button.TargetDateTime = UnbiasedTime.UtcNow.AddMinutes(5);
        _game.Step();
        // With five minutes left only the timer shows; one second past the target the three states
        // swap.
        Assert.Equal((true, false, false), (timer.ActiveSelf, caption.ActiveSelf, fake.ActiveSelf));

        button.TargetDateTime = UnbiasedTime.UtcNow.AddSeconds(-1);
        _game.Step();
        Assert.Equal((false, true, true), (timer.ActiveSelf, caption.ActiveSelf, fake.ActiveSelf));
    }

    private (LazyProgressComponent Bar, Label Label, Image Fill) Bar<T>(int max) where T : LazyProgressComponent, new()
    {
        var o = RectTransform.Create("Bar", RectTransform.Of(_canvas.SceneObject)).SceneObject;
        o.SetActive(false);
        // The label's starting text serves as the format: value first, then maximum, as in
        // "40/100".
        var (text, label) = Element("Numbers", "{0}/{1}");
        text.Transform.SetParent(o.Transform, false);
        text.SetActive(true);
        var fill = o.AddComponent<Image>();
        var bar = o.AddComponent<T>();
        UiFixture.SetData(bar, "_progressLabel", label);
        UiFixture.SetData(bar, "_progressImage", fill);
        // Half a second to the target, linearly.
        UiFixture.SetData(bar, "_fillCurve", Curve.Line(0f, 0f, 0.5f, 1f));
        bar.MaxValue = max;
        return (bar, label, fill);
    }

    [Fact]
    public void A_lazy_bar_eases_up_jumps_down_and_restarts_an_easing_from_its_start()
    {
        var (bar, label, fill) = Bar<LazyProgressComponent>(100);
        bar.SceneObject.SetActive(true);

        bar.TargetValue = 40;
        // Half of the half-second curve, so about 20 of 40; the range allows for the size of a
        // step.
        _game.Host.RunSeconds(0.25f);
        Assert.InRange(bar.ShownValue, 18f, 22f);
        _game.Host.RunSeconds(0.5f);
        Assert.Equal(("40/100", 0.4f), (label.Text, fill.FillAmount));
        // Once the target is reached the bar disables itself, and a new target has to set it going
        // again.
        Assert.False(bar.Enabled);

        // A lower target is shown after a single step, with no easing.
        bar.TargetValue = 10;
        _game.Step();
        Assert.Equal("10/100", label.Text);

        // After rest the next rise starts from the old target; a rise during it starts again from there.
        bar.TargetValue = 60;
        _game.Host.RunSeconds(0.25f);
        bar.TargetValue = 90;
        _game.Step();
        // Before the new target the bar was halfway from 10 to 60, near 35. A value just above 10
        // shows that the easing began again from its start and not from what was on screen.
        Assert.InRange(bar.ShownValue, 10f, 13f);
        _game.Host.RunSeconds(0.6f);
        Assert.Equal("90/100", label.Text);
    }

    [Fact]
    public void A_lazy_bar_changed_while_hidden_eases_from_its_previous_target()
    {
        var (bar, label, _) = Bar<LazyProgressComponent>(100);
        bar.SceneObject.SetActive(true);
        bar.TargetValue = 30;
        _game.Host.RunSeconds(0.6f);

        bar.SceneObject.SetActive(false);
        bar.TargetValue = 50;
        // Two changes while hidden: the bar was last shown at 30, but the easing begins at 50, the
        // target just before the final one.
        bar.TargetValue = 70;
        bar.SceneObject.SetActive(true);
        _game.Step();

        Assert.InRange(bar.ShownValue, 50f, 53f);
        _game.Host.RunSeconds(0.6f);
        Assert.Equal("70/100", label.Text);
    }

    [Fact]
    public void A_bar_without_a_maximum_is_empty_and_a_full_get_bar_shows_its_caption()
    {
        var (empty, _, emptyFill) = Bar<LazyProgressComponent>(0);
        empty.SceneObject.SetActive(true);
        empty.TargetValue = 5;
        _game.Host.RunSeconds(0.6f);
        // With a maximum of zero the fill stays at 0 even for a target of 5.
        Assert.Equal(0f, emptyFill.FillAmount);

        var (bar, label, _) = Bar<LazyProgressGetComponent>(3);
        var get = new SceneObject("Get");
        UiFixture.SetData(bar, "_getLabel", get);
        bar.SceneObject.SetActive(true);
        Assert.False(get.ActiveSelf);

        bar.TargetValue = 2;
        _game.Host.RunSeconds(0.6f);
        // At 2 of 3 the numbers show and the caption stays hidden; it appears once the value
        // reaches the maximum of 3.
        Assert.Equal((false, true), (get.ActiveSelf, label.SceneObject.ActiveSelf));
        bar.TargetValue = 3;
        _game.Host.RunSeconds(0.6f);
        Assert.True(get.ActiveSelf);
    }
}
