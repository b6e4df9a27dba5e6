/*
 * Checks when animated elements finish hiding, which callers hear of it, and how buttons react to
 * touches and to ad results. Each test gets a new GameTestHost built over a fake native platform,
 * and a canvas that carries the interface's audio object. The helpers place a prefab on that
 * canvas, and the tests then drive frames with Step or RunSeconds and read the state back. How far
 * time is moved is therefore part of what a test claims: too few frames and a hide has not ended,
 * too many and its middle is missed.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.Services.Ads;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.UI;

/// <summary>Animated elements and buttons on the fixed clock: when a hide ends, who hears of it, and what a click does.</summary>
public sealed class DisplayableTests : IDisposable
{
    /// <summary>
    /// The host is built over this same instance, so an answer or reply set on it by a test is what
    /// the ad code receives.
    /// </summary>
    private readonly Korvane.Game.Tests.Native.FakeNativePlatform _native = new();
    private readonly GameTestHost _game;
    private readonly Transform _canvas;

    public DisplayableTests()
    {
        _game = new GameTestHost(native: _native);
        _canvas = UiFixture.Canvas();
        UiFixture.Place(_game.Runtime, _canvas, "UI/UiAudio");
    }

    public void Dispose() => _game.Dispose();

    // A page's sheet: a displayable element whose "Disappearance" lasts 0.2 s.
    private DisplayableComponent Sheet()
    {
        var page = UiFixture.Place(_game.Runtime, _canvas, "UI/Screens/ShopScreen");
        page.SetActive(true);
        var sheet = page.GetComponentInChildren<DisplayableComponent>(true)!;
        sheet.Show();
        // Thirty frames let the appearance play out, so a later Hide starts from a settled, shown
        // element.
        _game.Step(30);
        return sheet;
    }

    [Fact]
    public void An_animated_hide_ends_after_the_disappearance_and_calls_back_once()
    {
        var sheet = Sheet();
        var calls = 0;

        sheet.Hide(false, () => calls++);
        // Six frames end inside the 0.2 s disappearance, so the element is still active and the
        // callback unheard. The 0.25 s run that follows passes the end.
        _game.Step(6);
        Assert.True(sheet.SceneObject.ActiveSelf);
        Assert.Equal(0, calls);
        _game.Host.RunSeconds(0.25f);

        Assert.False(sheet.SceneObject.ActiveSelf);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Hiding_an_element_that_is_hiding_or_hidden_still_answers_each_caller_once()
    {
        var sheet = Sheet();
        var calls = new List<string>();

        sheet.Hide(false, () => calls.Add("first"));
        _game.Step(3);
        // This call lands while the first hide is still running, and the third comes when the
        // element is already inactive. The list checks the order as well as the count.
        sheet.Hide(false, () => calls.Add("second"));
        _game.Host.RunSeconds(0.3f);
        sheet.Hide(false, () => calls.Add("third"));
        _game.Step(30);

        Assert.Equal(["first", "second", "third"], calls);
    }

    [Fact]
    public void Showing_during_a_hide_keeps_the_element_and_drops_the_pending_callback()
    {
        var sheet = Sheet();
        var calls = 0;

        sheet.Hide(false, () => calls++);
        _game.Step(3);
        sheet.Show();
        // Well past the 0.2 s of the disappearance: a hide still running underneath would have
        // switched the element off and called back by now.
        _game.Host.RunSeconds(0.5f);

        Assert.True(sheet.SceneObject.ActiveSelf);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Without_a_disappearance_an_element_hides_inside_the_call()
    {
        // A bare element has no disappearance to wait for, so the checks follow Hide without a
        // single step.
        var element = new SceneObject("Plain").AddComponent<DisplayableComponent>();
        var calls = 0;

        element.Hide(false, () => calls++);

        Assert.False(element.SceneObject.ActiveSelf);
        Assert.Equal(1, calls);
    }

    // The close button of a window: a button with the pressed and dimmed looks.
    private (Window Window, ButtonComponent Button) WindowWithButton()
    {
        var window = UiFixture.Place(_game.Runtime, _canvas, "UI/Windows/ExpectWindow").GetComponent<Window>()!;
        window.Show();
        _game.Step(30);
        return (window, window.CloseButton!);
    }

    [Fact]
    public void A_click_through_the_pointer_events_raises_click_and_plays_the_click_sound_only_while_interactive()
    {
        var (_, button) = WindowWithButton();
        var clicks = 0;
        button.Click += _ => clicks++;
        var source = UiAudioManager.Instance.Source!;

        // The disabled tap has to come first: once the click sound has started, IsPlaying could no
        // longer show that a disabled button stays silent.
        button.IsInteractive = false;
        UiFixture.Tap(_game, button);
        Assert.Equal(0, clicks);
        Assert.False(source.IsPlaying);

        button.IsInteractive = true;
        UiFixture.Tap(_game, button);
        Assert.Equal(1, clicks);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void The_pressed_look_follows_the_finger_off_and_back_on_only_while_interactive()
    {
        var (_, button) = WindowWithButton();
        var animator = button.GetComponent<Animator>()!;
        var on = UiFixture.Centre(button);
        // The offset only has to leave the button's rectangle while the same finger stays down.
        var off = on + new Vector2(0, 300);

        _game.Host.Touches.Hold(0, on);
        _game.Step();
        Assert.True(animator.GetBool(ButtonComponent.IsPressedParameter));
        _game.Host.Touches.Hold(0, off);
        _game.Step();
        Assert.False(animator.GetBool(ButtonComponent.IsPressedParameter));
        _game.Host.Touches.Hold(0, on);
        _game.Step();
        Assert.True(animator.GetBool(ButtonComponent.IsPressedParameter));

        // The finger leaves before the button is disabled, so the look is already released. The
        // same return gave true a moment ago, so only IsInteractive can explain the false.
        _game.Host.Touches.Hold(0, off);
        _game.Step();
        button.IsInteractive = false;
        _game.Host.Touches.Hold(0, on);
        _game.Step();
        Assert.False(animator.GetBool(ButtonComponent.IsPressedParameter));
        _game.Step();
    }

    private AdButtonComponent AdButton(string tag)
    {
        var o = UiFixture.Place(_game.Runtime, _canvas, "UI/Buttons/Button");
        var button = o.AddComponent<AdButtonComponent>();
        button.AdTag = tag;
        return button;
    }

    [Fact]
    public void An_ad_button_without_a_video_is_interactive_again_at_once_and_stays_visible()
    {
        _native.Answers["Android_RewardVideoIsAvailable"] = false;
        var button = AdButton("AdChest");
        _game.Step();

        UiFixture.Tap(_game, button);

        // No Step comes between the tap and these checks: the button must be usable again by the
        // time Tap returns.
        Assert.True(button.IsInteractive);
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.Contains(AdManager.UnavailableMessage, _game.Errors);
    }

    [Fact]
    public void One_finished_video_is_displayed_once_per_active_ad_button_on_the_next_frame()
    {
        AdButton("Revive");
        AdButton("AdChest");
        _game.Step();
        var displayed = new List<string>();
        AdButtonComponent.Displayed += displayed.Add;
        // The fake answers the show call with two callbacks in this order: finished with "true",
        // then closed.
        _native.ReplyTo("Android_ShowRewardVideoAds", ("Bridge_RewardVideoFinishedAdsCallBack", "true"), ("Bridge_RewardVideoCloseFinishedAdsCallBack", ""));

        AdManager.ShowRewardedAd("DoubleQuestReward", null, null);
        // The first step leaves the list empty and the second fills it. Both entries carry the tag
        // given to ShowRewardedAd, not the buttons' own "Revive" and "AdChest".
        _game.Step();
        Assert.Empty(displayed);
        _game.Step();

        Assert.Equal(["DoubleQuestReward", "DoubleQuestReward"], displayed);
    }
}
