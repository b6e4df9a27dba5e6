/*
 * Follows rewarded videos from the request to the payout, with a fake native platform giving the
 * answers. The constructor starts a game host, adds a bare windows manager and records the static
 * AdManager events in order in one list. Show asks for a video and logs the placement's own two
 * callbacks to a separate list, so each test can compare what the whole game hears with what the
 * caller hears. Native answers travel as engine messages and take effect only when the host is
 * stepped.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.Services.Ads;
using Korvane.UI;
using Plindor.Scripts.Native;

namespace Korvane.Game.Tests.Native;

/// <summary>Rewarded videos through the native part: what each answer reports, under which tag, and what it pays.</summary>
public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// Messages find their handler by method name, so nameof keeps these in line with the bridge if
    /// a handler is renamed.
    /// </summary>
    private const string Reward = nameof(NativeBridge.Bridge_RewardVideoFinishedAdsCallBack);
    private const string Close = nameof(NativeBridge.Bridge_RewardVideoCloseFinishedAdsCallBack);

    private readonly FakeNativePlatform _native = new();
    private readonly GameTestHost _game;
    private readonly List<string> _events = [];

    public AdManagerTests()
    {
        _game = new GameTestHost(native: _native);
        // No interface is loaded: a bare manager shows the ad-loading window.
        new SceneObject(nameof(WindowsManager)).AddComponent<WindowsManager>();
        _ = AdManager.Instance;
        AdManager.BeforeAdShown += () => _events.Add("before");
        AdManager.AdFinished += tag => _events.Add("finished " + tag);
        AdManager.AdNotFinished += tag => _events.Add("not finished " + tag);
    }

    public void Dispose() => _game.Dispose();

    private AudioSystem Audio => _game.Runtime.GetSystem<AudioSystem>()!;

    /// <summary>
    /// Both callbacks write to one list, so the assertions also check that the shown answer comes
    /// before the payment.
    /// </summary>
    private void Show(string tag, List<string> log)
    {
        AdManager.ShowRewardedAd(tag, shown => log.Add("shown " + shown), () => log.Add("paid"));
    }

    /// <summary>
    /// Each row holds the reward answers sent before the close and whether the video then counts as
    /// finished. A later answer replaces an earlier one, so true then false does not pay, and no
    /// answer at all counts as not finished.
    /// </summary>
    public static TheoryData<string[], bool> Answers => new()
    {
        { ["true"], true },
        { ["false", "true"], true },
        { ["true", "false"], false },
        { [], false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_last_reward_callback_before_the_close_decides(string[] rewards, bool finished)
    {
        // For the row false, true this queues three callbacks: reward false, reward true, close.
        // They arrive on the next step, which is why the audio is still paused right after Show.
        _native.ReplyTo("Android_ShowRewardVideoAds", [.. rewards.Select(static r => (Reward, r)), (Close, "closed")]);
        var placement = new List<string>();
        // An unusual volume, so that a pause or resume that overwrote it would be noticed.
        Audio.Volume = 0.7f;

        Show("Revive", placement);
        Assert.True(Audio.IsPaused);
        _game.Step();

        Assert.Equal(finished ? ["shown True", "paid"] : ["shown True"], placement);
        Assert.Equal(["before", finished ? "finished Revive" : "not finished Revive"], _events);
        Assert.Equal(finished ? 1 : 0, GameSettings.AdsCompleted.Value);
        Assert.False(Audio.IsPaused);
        Assert.Equal(0.7f, Audio.Volume);
        Assert.False(WindowsManager.AdLoadingWindow.IsVisible);
    }

    [Fact]
    public void A_reward_of_an_earlier_video_does_not_carry_over_to_the_next()
    {
        _native.ReplyTo("Android_ShowRewardVideoAds", (Reward, "true"), (Close, ""));
        Show("AdChest", []);
        _game.Step();
        // Replaces the earlier script for the same method: the second video sends a close with no
        // reward, so a flag left over from the first would wrongly pay.
        _native.ReplyTo("Android_ShowRewardVideoAds", (Close, ""));

        Show("AdChest", []);
        _game.Step();

        Assert.Equal(["before", "finished AdChest", "before", "not finished AdChest"], _events);
    }

    [Fact]
    public void No_video_loaded_answers_the_placement_at_once_and_changes_nothing()
    {
        // The fake answers true to any flag query that is not set, so a missing video has to be
        // stated.
        _native.Answers["Android_RewardVideoIsAvailable"] = false;
        var placement = new List<string>();

        Show("Revive", placement);

        // The placement hears the refusal inside the call itself, with no step in between, and no
        // game-wide event is raised.
        Assert.Equal(["shown False"], placement);
        Assert.Empty(_events);
        Assert.Contains(AdManager.UnavailableMessage, _game.Errors);
        Assert.False(Audio.IsPaused);
        Assert.DoesNotContain("Android_ShowRewardVideoAds", _native.Methods);
    }

    [Theory]
    [InlineData("Revive", false)]
    [InlineData("ChestUnlockingFinishNow3", false)]
    [InlineData("TestDrivePack_starter_pack", false)]
    [InlineData("TestDriveFollower_Dog", false)]
    [InlineData("CharacterAd_knight", false)]
    [InlineData("RenewQuest3", true)]
    [InlineData("showItem_tag", true)]
    public void Every_finished_video_counts_and_only_unknown_tags_are_reported(string tag, bool unexpected)
    {
        _native.ReplyTo("Android_ShowRewardVideoAds", (Reward, "true"), (Close, ""));

        AdManager.ShowRewardedAd(tag, null, null);
        _game.Step();

        Assert.Equal(["before", "finished " + tag], _events);
        Assert.Equal(1, GameSettings.AdsCompleted.Value);
        // The tag decides only whether an error is logged; the event and the counter are the same
        // for known and unknown tags. RenewQuest3 is unknown because its index is one past the
        // last known one, 2.
        Assert.Equal(unexpected, _game.Errors.Contains(AdManager.UnexpectedTagMessage + tag));
    }

    [Theory]
    [InlineData("RenewQuest", 2, true)]
    [InlineData("ChestUnlockingStartNow", 0, true)]
    [InlineData("TestDriveCharacter", 1, true)]
    [InlineData("RenewQuest", 3, false)]
    [InlineData("RenewQuest", -1, false)]
    public void A_numbered_tag_is_the_known_tags_own_text_and_otherwise_a_new_one(string prefix, int index, bool known)
    {
        var tag = AdManager.IndexedTag(prefix, index);

        Assert.Equal(prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture), tag);
        // Two calls with a known tag return the same string object, while an unknown index builds
        // a new string each time. The text is right in both cases: RenewQuest with -1 gives
        // RenewQuest-1.
        Assert.Equal(known, ReferenceEquals(tag, AdManager.IndexedTag(prefix, index)));
    }

    [Fact]
    public void The_debug_hook_raises_a_finished_video_without_a_tag_and_without_counting()
    {
        AdManager.GMAdFinished();

        // No "before" entry appears, since the hook raises only the finished event; its missing
        // tag leaves nothing after the space.
        Assert.Equal(["finished "], _events);
        Assert.Equal(0, GameSettings.AdsCompleted.Value);
        Assert.False(AdManager.IsInterstitialAdReady);
        Assert.False(AdManager.IsIntrusiveInterstitialAdReady);
    }

    [Fact]
    public void A_video_that_never_answers_counts_as_not_finished_after_ninety_seconds()
    {
        var placement = new List<string>();
        // No reply is scripted, so only the timeout can end this video.
        Show("Revive", placement);
        Assert.True(WindowsManager.AdLoadingWindow.IsVisible);

        // Stops one second short of the timeout to show that the wait still holds; the next 1.5
        // seconds pass the limit by half a second.
        _game.Host.RunSeconds(AdManager.RewardedVideoTimeout - 1f);
        Assert.True(Audio.IsPaused);
        _game.Host.RunSeconds(1.5f);

        Assert.Equal(["before", "not finished Revive"], _events);
        Assert.False(Audio.IsPaused);
        Assert.False(WindowsManager.AdLoadingWindow.IsVisible);

        // The native part answering after all is too late to pay.
        _native.Send(Reward, "true");
        _native.Send(Close, "");
        _game.Step();
        Assert.Equal(["shown True"], placement);
        Assert.Equal(2, _events.Count);
        // The late answer leaves a warning that names the tag and the outcome it would have had.
        Assert.Contains(AdManager.LateAnswerMessage + "Revive (finished)", _game.LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_request_while_a_video_shows_is_refused_and_the_first_still_reaches_its_placement()
    {
        var first = new List<string>();
        var second = new List<string>();
        Show("Revive", first);

        // The first video has no scripted reply, so it is still open when this request arrives.
        Show("AdChest", second);

        Assert.Equal(["shown False"], second);
        // The refusal answers its own caller only: a tag-wide "not finished" could end the first placement.
        Assert.Equal(["before"], _events);
        Assert.True(WindowsManager.AdLoadingWindow.IsVisible);
        Assert.True(Audio.IsPaused);

        _native.Send(Reward, "true");
        _native.Send(Close, "");
        _game.Step();

        // The answers sent after the refusal belong to the first request, which is still paid in
        // full.
        Assert.Equal(["shown True", "paid"], first);
        Assert.Equal("finished Revive", _events[^1]);
        Assert.False(WindowsManager.AdLoadingWindow.IsVisible);
    }
}
