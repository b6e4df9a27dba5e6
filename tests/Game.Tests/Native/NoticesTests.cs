/*
 * Walks through the notices a player meets around start-up and sign-in, clicking their buttons and
 * checking what is shown, stored and sent to the native platform. StartSignIn scripts the native
 * answers, hands the windows manager a notice and then starts the sign-in; other tests load a
 * scene or instantiate a window themselves. Native answers arrive a frame after the call that
 * causes them, so the tests step the host between an action and its effect.
 */
using Assets.Scripts.Services.Chinese;
using Assets.Scripts.Services.SocialNetworking;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.UI;
using Korvane.UI.Windows;
using Plindor.Scripts.Native;

namespace Korvane.Game.Tests.Native;

/// <summary>The sign-in and real-name notice, the consent and permission notices around start-up, the toast and the local pages.</summary>
public sealed class NoticesTests : IDisposable
{
    private const string SignedIn = nameof(NativeBridge.Bridge_SocialNetworkingSignInCallBack);
    private const string Verified = nameof(NativeBridge.Bridge_AuthenticatedCallBack);

    private readonly FakeNativePlatform _native = new();
    private readonly GameTestHost _game;

    public NoticesTests() => _game = new GameTestHost(native: _native);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Counts requests sent to the native side, not answers received.
    /// </summary>
    private int Verifications => _native.Calls.Count(static c => c.Method == "Android_Authenticated");

    /// <summary>
    /// The order matters: the replies and the notice must be in place before AuthenticatedManager
    /// is first read, since that read sets the sign-in going. Without a verification result, the
    /// native verification call is left unanswered.
    /// </summary>
    private AuthenticatedWindow StartSignIn(string signInAnswer, string? verification)
    {
        _ = NativeBridgeCalls.Instance;
        _ = SocialNetworksManager.Instance;
        _native.ReplyTo("Android_SocialNetworkingSignIn", (SignedIn, signInAnswer));
        if (verification is not null)
            _native.ReplyTo("Android_Authenticated", (Verified, "18,player-7f3a," + verification));
        var notice = _game.Runtime.Instantiate(_game.Runtime.Assets.Load<SceneObject>("UI/Windows/AuthenticatedWindow")).GetComponent<AuthenticatedWindow>()!;
        // Puts the notice in the manager's private field, so the game code shows this very
        // instance and the test can inspect it.
        Korvane.Game.Tests.Monsters.MonsterFixture.SetData(WindowsManager.Instance, "_authenticatedWindow", notice);
        _ = AuthenticatedManager.Instance;
        // The sign-in answer and the verification answer each need a frame to arrive, and the
        // second is requested only after the first.
        _game.Step(3);
        return notice;
    }

    [Theory]
    [InlineData("false", null, true, "login")]
    [InlineData("true", "AuthenticatedSucceed", false, "")]
    [InlineData("true", "AuthenticatedFailure", true, "got it")]
    [InlineData("true", "AuthenticatedFailureNotNetworking", true, "got it")]
    [InlineData("true", "AuthenticatedUnderage", true, "got it")]
    [InlineData("true", "AuthenticatedAgain", true, "got it")]
    public void RealNameNoticeShowsForEveryFailedSignInOrVerification(string signIn, string? verification, bool shown, string form)
    {
        var notice = StartSignIn(signIn, verification);
        Assert.Equal(shown, notice.SceneObject.ActiveSelf);
        // A failed sign-in must offer the login button, and a failed verification the button that
        // confirms the message.
        if (shown)
            Assert.Equal(form, notice.LoginButton!.SceneObject.ActiveSelf ? "login" : notice.GotItButton!.SceneObject.ActiveSelf ? "got it" : "none");
        // The answer names the player's account: only its result may reach the log.
        Assert.DoesNotContain(_game.LogSink.Messages(LogLevel.Info).Concat(_game.LogSink.Messages(LogLevel.Error)), m => m.Contains("player-7f3a", StringComparison.Ordinal));
    }

    [Fact]
    public void VerificationIsAskedOncePerRunAndTheNoticeComesBackAfterANewFailure()
    {
        var notice = StartSignIn("true", "AuthenticatedUnderage");
        Assert.Equal(1, Verifications);
        // Signing in again to the same network must not send a second verification request; the
        // count stays at 1.
        SocialNetworksManager.Authenticate(SocialNetworkType.ChineseGames, null);
        _game.Step(2);
        Assert.Equal(1, Verifications);

        // The click hides the notice at once and asks for verification again. The scripted answer
        // is still a failure, so two steps later the count is 2 and the notice is back.
        notice.GotItButton!.PerformClick();
        Assert.False(notice.SceneObject.ActiveSelf);
        _game.Step(2);
        Assert.Equal(2, Verifications);
        Assert.True(notice.SceneObject.ActiveSelf);

        // From here on the sign-in itself fails, so the notice has to return with the login
        // button.
        _native.ReplyTo("Android_SocialNetworkingSignIn", (SignedIn, "false"));
        notice.Show(true);
        notice.LoginButton!.PerformClick();
        Assert.False(notice.SceneObject.ActiveSelf);
        _game.Step(2);
        Assert.True(notice.SceneObject.ActiveSelf);
        Assert.True(notice.LoginButton.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void PermissionNoticeAtStartUpGoesOnEitherWayAndOnlyAYesStartsTheNativePermissions(bool agree, int permissionStartUps)
    {
        _game.Runtime.Scenes.Load("Launcher");
        _game.Step();
        var launcher = _game.Runtime.FindFirst<GameLauncher>()!;
        launcher.ShowPerssionAgreeView();
        var notice = launcher.chinesePermissionWindow!;
        Assert.True(notice.SceneObject.ActiveSelf);
        // The notice is marked as shown when it opens, before either button is pressed.
        Assert.Equal(1, _game.Preferences.GetInt(GameLauncher.ShownPermissionAgreeViewKey, 0));

        (agree ? notice.YesButton : notice.NoButton)!.PerformClick();
        _game.Step(3);
        Assert.False(notice.SceneObject.ActiveSelf);
        // Both answers lead on to the main scene; only the yes sends the native permission call,
        // once.
        Assert.Equal(permissionStartUps, _native.Calls.Count(static c => c.Method == "Android_NewPermissionInit"));
        Assert.Equal("main_optim", _game.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void PrivacyConsentIsStoredOnlyOnYesAndNoQuits()
    {
        var template = _game.Runtime.Assets.Load<SceneObject>("UI/Windows/PrivacyPolicyWindow");
        var window = _game.Runtime.Instantiate(template).GetComponent<PrivacyPolicyWindow>()!;
        var agreed = 0;
        window.Show(() => agreed++);
        Assert.True(window.SceneObject.ActiveSelf);
        window.NotButton!.PerformClick();
        // The quit is only a request that the test reads back, so the same window can be shown
        // again below.
        Assert.True(_game.Runtime.QuitRequested);
        Assert.False(GameData.PrivacyPolicy.IsPrivacyAgree);
        Assert.Equal(0, agreed);

        window.Show(() => agreed++);
        window.YesButton!.PerformClick();
        Assert.True(GameData.PrivacyPolicy.IsPrivacyAgree);
        Assert.Equal(1, agreed);
        // With consent already stored, Show runs the callback at once and leaves the window
        // closed, which takes the count from 1 to 2.
        window.Show(() => agreed++);
        Assert.Equal(2, agreed);
        Assert.False(window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ToastShownAgainWhilePlayingHidesOnlyAfterTheNewAnimation()
    {
        var template = _game.Runtime.Assets.Load<SceneObject>("UI/Windows/TipsGameWindow");
        var toast = _game.Runtime.Instantiate(template).GetComponent<TipsGameWindow>()!;
        // Inactive children are included, as the toast may still be hidden at this point.
        var label = toast.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        toast.Show("first");
        _game.Step(90);
        toast.Show("second");
        Assert.Equal("second", label.Text);
        // Now 180 steps after the first message but only 90 after the second, and the toast must
        // still be visible: the end of the first animation may not hide it. Another 90 steps
        // finish the second one.
        _game.Step(90);
        Assert.True(toast.SceneObject.ActiveSelf);
        _game.Step(90);
        Assert.False(toast.SceneObject.ActiveSelf);
    }

    [Fact]
    public void LocalPagesReuseTheOneWebView()
    {
        LocalHTMLSceneManager.Instance.LoadFromFilePrivazy();
        LocalHTMLSceneManager.Instance.LoadFromFileService();
        // Both loads must land in one component: its counter reads 2 and its address is that of
        // the page loaded last.
        var view = Assert.Single(SceneObject.Find(LocalHTMLSceneManager.WebViewObjectName)!.GetComponents<LocalWebView>());
        Assert.Equal(2, view.Loads);
        Assert.True(view.ShowToolbar);
        Assert.EndsWith("terms_of_service.html", view.Url, StringComparison.Ordinal);
        Assert.StartsWith("file://", view.Url, StringComparison.Ordinal);
        Assert.Empty(_game.Errors);
    }
}
