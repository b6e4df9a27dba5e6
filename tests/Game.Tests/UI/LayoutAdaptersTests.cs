/*
 * Puts the footer, the screen padding, orientation-dependent elements and a leaderboard row
 * through state changes on a headless host and reads the result back. Where a component is built
 * by hand, its object stays inactive while UiFixture.SetData fills its fields by name, and is
 * activated only then, so the component starts with its data in place. A new screen size is
 * written to Runtime.ScreenSize and given two frames before anything depends on it. Every test
 * makes and disposes its own host, so the class itself holds no state.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Components;

namespace Korvane.Game.Tests.UI;

/// <summary>The footer's flags, padding on very tall screens, elements placed by orientation, and leaderboard rows.</summary>
public sealed class LayoutAdaptersTests
{
    /// <summary>
    /// The rows pin the limits page by page. On the game page 5 sessions are too few and 6 are
    /// enough, but a single chest is enough even after 1 session; the start page needs only 5. The
    /// shop stays false with 40 sessions and 3 chests, so no amount of progress counts there.
    /// </summary>
    [Theory]
    [InlineData(ScreenName.Game, 5, 0, false)]
    [InlineData(ScreenName.Game, 6, 0, true)]
    [InlineData(ScreenName.Game, 1, 1, true)]
    [InlineData(ScreenName.Start, 5, 0, true)]
    [InlineData(ScreenName.Start, 4, 0, false)]
    [InlineData(ScreenName.Shop, 40, 3, false)]
    public void The_footer_knows_when_the_introductory_sessions_are_over(ScreenName next, int sessions, int chests, bool over)
    {
        using var main = new MainSceneHost(sessions: sessions);
        // The count goes in under the enum's zero value, and the third row shows that one chest of
        // that one rarity already decides the answer.
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(default, chests);

        Assert.Equal(over, Footer.IsIntroductiveTutorialOver(next));
    }

    [Fact]
    public void A_footer_animator_follows_each_page_switch()
    {
        using var main = new MainSceneHost(sessions: 8);
        var o = new SceneObject("Footer");
        o.SetActive(false);
        var animator = o.AddComponent<Animator>();
        // The controller asset has to be assigned before activation, because the parameters
        // checked at the end are read from the animator that runs it.
        animator.Controller = main.Game.Runtime.Assets.Load<AnimatorController>("Animations/Interface/Footer");
        var footer = o.AddComponent<Footer>();
        UiFixture.SetData(footer, "_animator", animator);
        o.SetActive(true);

        // The host leaves the start page open, so this switch must record Start as the previous
        // page and Game as the new one. With 8 sessions the game page's limit of 6 is passed,
        // hence the true flag.
        ScreensManager.OpenScreen(ScreenName.Game, true);
        main.Step();

        Assert.Equal((int)ScreenName.Start, animator.GetInteger(Footer.PreviousScreenNameParameter));
        Assert.Equal((int)ScreenName.Game, animator.GetInteger(Footer.ScreenNameParameter));
        Assert.True(animator.GetBool(Footer.IsIntroductiveTutorialOverParameter));
    }

    /// <summary>
    /// The long side over the short side decides, whichever way the screen is held: 2400 / 1080 is
    /// about 2.22 and gets padding, 1920 / 1080 is about 1.78 and gets none.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(2400, 1080, true)]
    public void Only_very_tall_or_wide_screens_pad_the_interface(int width, int height, bool padded)
    {
        using var main = new MainSceneHost(sessions: 8);
        main.Game.Runtime.ScreenSize = new Vector2(width, height);
        main.Step(2);
        var container = RectTransform.Create("Container");
        var scaler = container.SceneObject.AddComponent<CanvasScaler>();
        // A start value of 0.5 differs from both multipliers below, 1 and 0, so a match value left
        // alone can be told from one that was replaced.
        scaler.MatchWidthOrHeight = 0.5f;
        var o = new SceneObject("Resolution");
        o.SetActive(false);
        var handler = o.AddComponent<ResolutionHandler>();
        UiFixture.SetData(handler, "_canvasContainer", container);
        UiFixture.SetData(handler, "_canvasScaler", scaler);
        var portrait = new ResolutionHandler.ResolutionOffset();
        // The arguments run left, right, top, bottom: 108 belongs to the top and comes back as a
        // negative OffsetMax.Y, 54 to the bottom as a positive OffsetMin.Y.
        UiFixture.SetData(portrait, "_padding", new RectOffset(0, 0, 108, 54));
        UiFixture.SetData(portrait, "_scalerMultiplier", 1f);
        UiFixture.SetData(handler, "_androidPortraitOffset", portrait);
        var landscape = new ResolutionHandler.ResolutionOffset();
        UiFixture.SetData(landscape, "_padding", new RectOffset(120, 60, 0, 0));
        UiFixture.SetData(landscape, "_scalerMultiplier", 0f);
        UiFixture.SetData(handler, "_androidLandscapeOffset", landscape);

        var (min0, max0) = (container.OffsetMin, container.OffsetMax);

        // No frame is stepped between this and the reads below, so the handler has to apply its
        // offsets during activation.
        o.SetActive(true);

        // The padding is measured at the offsets' reference resolution (1080 x 1920) and applied as a fraction of it.
        var (min, max, match) = (container.OffsetMin, container.OffsetMax, scaler.MatchWidthOrHeight);
        // On 1080 x 2400 the bottom becomes 54 / 1920 = 0.028 and the top -108 / 1920 = -0.056; on
        // 2400 x 1080 the left becomes 120 / 1080 = 0.111 and the right -60 / 1080 = -0.056.
        // Unpadded screens must keep the offsets and match value they had before activation.
        var (expectedMin, expectedMax, expectedMatch) = !padded ? (min0, max0, 0.5f)
            : height > width ? (new Vector2(0, 54f / 1920), new Vector2(0, -108f / 1920), 1f)
            : (new Vector2(120f / 1080, 0), new Vector2(-60f / 1080, 0), 0f);
        Assert.Equal(expectedMatch, match);
        Assert.True(Vector2.Distance(expectedMin, min) < 1e-4f && Vector2.Distance(expectedMax, max) < 1e-4f, $"{min} {max}");
    }

    [Fact]
    public void The_main_scene_pads_its_pages_when_the_screen_turns_very_tall_and_its_banner_holder_is_made_with_it()
    {
        using var main = new MainSceneHost(sessions: 8);
        Assert.NotNull(main.Game.Runtime.FindFirst<ResolutionHandler>());
        Assert.NotNull(main.Game.Runtime.FindFirst<Korvane.Services.Ads.UIChinesePos>());
        // The padding lands on the parent that holds the current page, not on the page itself, so
        // the parent's offsets are the ones to watch.
        var pages = RectTransform.Of(ScreensManager.CurrentScreen!.Transform.Parent!.SceneObject);
        Assert.Equal(Vector2.Zero, pages.OffsetMax);
        // The message has been logged at least once by now, so its count is kept: only a higher
        // count later proves that the turn logged it again.
        var banners = main.Game.LogSink.Messages(LogLevel.Info).Count(static m => m == Korvane.Services.Ads.UIChinesePos.NoBannerMessage);
        Assert.True(banners >= 1);

        main.Game.Runtime.ScreenSize = new Vector2(1080, 2400);
        main.Step(2);

        Assert.True(pages.OffsetMax.Y < 0f && pages.OffsetMin.Y > 0f, $"{pages.OffsetMin} {pages.OffsetMax}");
        Assert.True(main.Game.LogSink.Messages(LogLevel.Info).Count(static m => m == Korvane.Services.Ads.UIChinesePos.NoBannerMessage) > banners);
    }

    [Fact]
    public void An_orientation_dependent_element_moves_when_the_screen_turns()
    {
        using var main = new MainSceneHost(sessions: 8);
        var rect = RectTransform.Create("Badge", RectTransform.Of(ScreensManager.CurrentScreen!.SceneObject));
        rect.SceneObject.SetActive(false);
        var element = rect.SceneObject.AddComponent<OrientationDependentComponent>();
        UiFixture.SetData(element, "_portraitPosition", new Vector2(0, -300));
        UiFixture.SetData(element, "_landscapePosition", new Vector2(400, 0));
        rect.SceneObject.SetActive(true);
        // The landscape position is expected straight after activation, so the host must start
        // with a screen wider than it is tall.
        Assert.Equal(new Vector2(400, 0), rect.AnchoredPosition);

        main.Game.Runtime.ScreenSize = new Vector2(720, 1280);
        main.Step(2);
        Assert.Equal(new Vector2(0, -300), rect.AnchoredPosition);

        // Turning back checks that the landscape position is restored and not lost after the first
        // move.
        main.Game.Runtime.ScreenSize = new Vector2(1280, 720);
        main.Step(2);
        Assert.Equal(new Vector2(400, 0), rect.AnchoredPosition);
    }

    [Fact]
    public void A_leaderboard_row_can_show_a_dash_and_keep_its_place()
    {
        using var game = new Foundation.GameTestHost();
        var o = new SceneObject("Row");
        o.SetActive(false);
        var row = o.AddComponent<LeaderboardRecord>();
        var position = new SceneObject("Position").AddComponent<Label>();
        var highlight = new SceneObject("Highlight").AddComponent<Image>();
        UiFixture.SetData(row, "_positionLabel", position);
        UiFixture.SetData(row, "_background", highlight);
        o.SetActive(true);

        // The number is set before the dash, so the check proves that the dash replaces only the
        // label's text while Position still reads 12.
        row.Position = 12;
        row.DisplayedPosition = "-";
        row.IsUserRecord = false;

        Assert.Equal((12, "-", false), (row.Position, position.Text, highlight.SceneObject.ActiveSelf));
    }
}
