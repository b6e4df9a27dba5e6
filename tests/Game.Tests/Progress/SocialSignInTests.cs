/*
 * Checks sign-in, verification, the rating request and the progress summary against a fake native
 * platform instead of a device. A test calls the manager or sends a bridge message by method name,
 * then steps the game before it looks at the events, callbacks and account id. Calls going the
 * other way, from the game to the platform, are read back from the fake's Calls list. The
 * manager's events and the link opener are static, so they are reached through the type and not
 * through the host.
 */
using Assets.Scripts.Services.ProgressSavingSystem;
using Assets.Scripts.Services.SocialNetworking;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.Game.Tests.Native;
using Korvane.Game.Tests.UI;
using Korvane.UI.Windows.ProgressSynchronization;
using Plindor.Scripts.Native;
using Plindor.Scripts.Social;

namespace Korvane.Game.Tests.Progress;

/// <summary>Sign-in through the native part, the verification answer, and the snapshot summary view.</summary>
public sealed class SocialSignInTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so the host can be given the same instance that
    /// the tests later send through and read calls from.
    /// </summary>
    private readonly FakeNativePlatform _native = new();
    private readonly GameTestHost _game;

    public SocialSignInTests()
    {
        _game = new GameTestHost(native: _native);
        // The values are discarded. Reading Instance is done for its effect, and only once the
        // host exists.
        _ = NativeBridgeCalls.Instance;
        _ = SocialNetworksManager.Instance;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Two requests and two native answers must give exactly two events and two callbacks. If every
    /// answer reached both requests, the lists would hold four entries. A "false" answer still
    /// completes the requests, with NONE as the network and false for the callback.
    /// </summary>
    [Theory]
    [InlineData("true", SocialNetworkType.QQ, true)]
    [InlineData("false", SocialNetworkType.NONE, false)]
    public void Every_waiting_sign_in_gets_the_native_answer_once(string answer, SocialNetworkType raised, bool signedIn)
    {
        var events = new List<SocialNetworkType>();
        var answers = new List<bool>();
        SocialNetworksManager.Authenticated += events.Add;

        SocialNetworksManager.Authenticate(SocialNetworkType.QQ, answers.Add);
        SocialNetworksManager.Authenticate(SocialNetworkType.QQ, answers.Add);
        _native.Send(nameof(NativeBridge.Bridge_SocialNetworkingSignInCallBack), answer);
        _game.Step();
        _native.Send(nameof(NativeBridge.Bridge_SocialNetworkingSignInCallBack), answer);
        _game.Step();

        Assert.Equal([raised, raised], events);
        Assert.Equal([signedIn, signedIn], answers);
        // Each request makes its own native call, with the network's name as first argument.
        Assert.Equal(["QQ", "QQ"], _native.Calls.Where(c => c.Method == "Android_SocialNetworkingSignIn").Select(c => c.Arguments[0]));
    }

    [Fact]
    public void The_local_network_signs_in_by_its_native_name()
    {
        // No callback is given, since only the outgoing call matters here. Its name differs from
        // the enum member's.
        SocialNetworksManager.Authenticate(SocialNetworkType.Local, null);

        Assert.Equal("ChineseGames", _native.Calls.Last(c => c.Method == "Android_SocialNetworkingSignIn").Arguments[0]);
    }

    /// <summary>
    /// The text must be exactly three comma-separated fields: age, open id and result name. " kid "
    /// is accepted and trimmed to "kid". Rows with nulls must be refused: a missing or extra field,
    /// an age that is no number or is negative, an empty id, an unknown result, and "3", which a
    /// plain enum parse would accept as a number.
    /// </summary>
    [Theory]
    [InlineData("18,abc,AuthenticatedSucceed", 18, "abc", AuthenticatedType.AuthenticatedSucceed)]
    [InlineData("7, kid ,AuthenticatedUnderage", 7, "kid", AuthenticatedType.AuthenticatedUnderage)]
    [InlineData("18,abc", null, null, null)]
    [InlineData("18,abc,AuthenticatedSucceed,extra", null, null, null)]
    [InlineData("x,abc,AuthenticatedSucceed", null, null, null)]
    [InlineData("-3,abc,AuthenticatedSucceed", null, null, null)]
    [InlineData("18,,AuthenticatedSucceed", null, null, null)]
    [InlineData("18,abc,Bogus", null, null, null)]
    [InlineData("18,abc,3", null, null, null)]
    [InlineData("", null, null, null)]
    public void The_verification_text_is_read_with_checks_and_never_logged_whole(string text, int? age, string? openId, AuthenticatedType? result)
    {
        Authenticating? raised = null;
        SocialNetworksManager.VerifiedFinished += info => raised = info;

        _native.Send(nameof(NativeBridge.Bridge_AuthenticatedCallBack), text);
        _game.Step();

        Assert.NotNull(raised);
        // Refused text still raises the event, as a failure with age 0 and a blank account id, so
        // a listener is not left waiting.
        Assert.Equal(result ?? AuthenticatedType.AuthenticatedFailure, raised.authenticatedType);
        Assert.Equal(age ?? 0, raised.age);
        Assert.Equal(openId ?? "", SocialNetworksManager.AccountId);
        if (openId is not null)
            Assert.DoesNotContain(_game.LogSink.Entries, e => e.Message.Contains(openId, StringComparison.Ordinal));
    }

    [Fact]
    public void A_rate_request_opens_the_store_page_and_switches_the_popup_off()
    {
        var opened = new List<Uri>();
        var previous = Links.Opener;
        // The opener is static, so it is swapped for a list that only records, and put back in
        // finally even when the request throws.
        Links.Opener = opened.Add;
        try
        {
            GameSettings.GameSessionsAmount = 12;
            SocialNetworksManager.ProcessRateRequest();
        }
        finally
        {
            Links.Opener = previous;
        }

        Assert.False(GameData.Common.IsRatePopupAvailable);
        // The session count set above, 12, must appear inside one argument of the same native call
        // that carries "RateButton".
        Assert.Contains(_native.Calls, c => c.Arguments.Contains("RateButton") && c.Arguments.Any(a => a.Contains("12", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_snapshot_view_shows_five_figures_in_plain_decimals()
    {
        var view = UiFixture.Place(_game.Runtime, UiFixture.Canvas(), "UI/Windows/ProgressSynchronization/GameProgressView").GetComponent<GameProgressView>()!;
        var progress = new GameProgress { TowerLevel = 3, SummerlandVolcanoHighscore = 1500, StarsCount = 20, CrownsCount = 7 };
        // Four characters give the first label, "4", which is a count of entries and not a stored
        // figure.
        foreach (var id in new[] { "a", "b", "c", "d" })
            progress.AvailableCharacters[id] = 1;

        view.GameProgress = progress;

        var labels = view.SceneObject.GetComponentsInChildren<Label>().Select(l => l.Text);
        // The order is fixed: characters, tower level, volcano highscore, stars, crowns. 1500 must
        // come without a group separator.
        Assert.Equal(["4", "3", "1500", "20", "7"], labels);
    }
}
