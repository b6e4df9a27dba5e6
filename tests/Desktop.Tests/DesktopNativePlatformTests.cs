using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.Desktop.Tests;

/// <summary>The desktop's native part: its stand-in video counts down, and skipping or closing answers the game.</summary>
[Collection(nameof(DesktopAppTests))]
public class DesktopNativePlatformTests
{
    [Theory]
    [InlineData(0.5f, "not finished AdChest")]
    [InlineData(1.5f, "finished AdChest")]
    public void The_overlay_answers_finished_only_when_closed_after_its_countdown(float watchSeconds, string expected)
    {
        // A countdown of one second puts the two rows on either side of it: closing after 0.5
        // seconds is too early, after 1.5 it has run out.
        var host = new HeadlessHost(new RuntimeOptions { Native = new DesktopNativePlatform { AdSeconds = 1f } });
        var heard = new List<string>();
        Action<string?> finished = tag => heard.Add("finished " + tag);
        Action<string?> notFinished = tag => heard.Add("not finished " + tag);
        // These events are static, so the handlers are kept in variables to be removed later; left
        // in place, they would go on hearing ads shown by other tests.
        AdManager.AdFinished += finished;
        AdManager.AdNotFinished += notFinished;
        try
        {
            AdManager.ShowRewardedAd("AdChest", null, null);
            host.Step();
            Assert.True(DesktopAdOverlay.IsShowing);
            // While a video is on screen no other is offered. The last check shows that one is
            // ready again after closing.
            Assert.False(AdManager.IsRewardedVideoAdReady);

            host.RunSeconds(watchSeconds);
            DesktopAdOverlay.Current!.Close();
            // Gives the answer frames in which to reach the game after the overlay has closed.
            host.Run(2);

            // Comparing the whole list proves that exactly one answer came, with the tag that was
            // asked for.
            Assert.Equal([expected], heard);
            Assert.False(DesktopAdOverlay.IsShowing);
            Assert.True(AdManager.IsRewardedVideoAdReady);
        }
        finally
        {
            AdManager.AdFinished -= finished;
            AdManager.AdNotFinished -= notFinished;
            host.Runtime.Shutdown();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_share_leaves_the_picture_in_the_data_folder_unless_the_permission_is_refused(bool granted)
    {
        using var folder = new TempFolder();
        var native = new DesktopNativePlatform { PermissionsGranted = granted };
        var host = new HeadlessHost(new RuntimeOptions { Native = native, PersistentDataPath = folder.Path });
        try
        {
            Korvane.Services.ContentSharing.FramesRecorder.TakeScreenshot(null, false);
            // Runs a frame between asking for the screenshot and reading ScreenshotFrame on the
            // next line.
            host.Step();
            Korvane.Services.ContentSharing.SharingManager.ShareScreenshot(Korvane.Services.ContentSharing.FramesRecorder.ScreenshotFrame);
            // Without the permission, the game first shows its own explanation. Choosing true
            // there goes on to the device, which still refuses, so no file may appear.
            if (!granted)
                Korvane.UI.WindowsManager.PermissionsExplanationWindow.OnOptionSelected(true);
            host.Run(2);

            var file = System.IO.Path.Combine(folder.Path, Korvane.Services.ContentSharing.SharingManager.ShareFileName);
            Assert.Equal(granted, File.Exists(file));
            // The platform must have been handed the very file the game wrote, or nothing at all
            // after a refusal.
            Assert.Equal(granted ? file : null, native.LastSharedFile);
        }
        finally
        {
            host.Runtime.Shutdown();
        }
    }

    [Fact]
    public void A_refusing_device_explains_once_then_refuses_for_good_and_the_game_points_to_the_app_settings()
    {
        using var folder = new TempFolder();
        var native = new DesktopNativePlatform { PermissionsGranted = false };
        var host = new HeadlessHost(new RuntimeOptions { Native = native, PersistentDataPath = folder.Path });
        try
        {
            Korvane.Services.ContentSharing.FramesRecorder.TakeScreenshot(null, false);
            host.Step();
            var settings = Korvane.UI.WindowsManager.SettingsPermissionExplanation;
            // One full round: share the same captured frame, accept the game's explanation, then
            // run two frames for the device's refusal to come back.
            void Share()
            {
                Korvane.Services.ContentSharing.SharingManager.ShareScreenshot(Korvane.Services.ContentSharing.FramesRecorder.ScreenshotFrame);
                Korvane.UI.WindowsManager.PermissionsExplanationWindow.OnOptionSelected(true);
                host.Run(2);
            }

            // Asked, refused; asked again after the rationale, refused; then only the settings can grant it.
            Share();
            Assert.False(settings.IsShown);
            Share();
            Assert.False(settings.IsShown);
            Share();
            Assert.True(settings.IsShown);
            // After the refusal for good, the platform no longer asks for an explanation to be
            // shown, which leaves the app settings as the way on.
            Assert.False(native.CallBool("Entry", "showPermissionExplanation", "0"));
            Assert.Null(native.LastSharedFile);
        }
        finally
        {
            host.Runtime.Shutdown();
        }
    }

    [Fact]
    public void The_exit_question_is_left_to_the_game_and_interstitials_are_never_loaded()
    {
        var native = new DesktopNativePlatform();

        // False here means the platform shows no exit question of its own.
        Assert.False(native.CallBool("Entry", "Android_ExitGame"));
        Assert.False(native.CallBool("Entry", "Android_InterstitialAdAvilable"));
        Assert.True(native.CallBool("Entry", "Android_SocialNetworkingAuthenticated"));
    }

    [Fact]
    public void Native_calls_are_debug_lines_that_the_sinks_drop_unless_asked()
    {
        var log = new CapturingLogSink();
        // Sinks are registered for the whole process, so this one is removed in the finally block
        // even when a call throws.
        Log.AddSink(log);
        try
        {
            var native = new DesktopNativePlatform();
            native.Call("Entry", "Android_InitializeAds");
            native.CallBool("Entry", "Android_SocialNetworkingAuthenticated");
        }
        finally
        {
            Log.RemoveSink(log);
        }
        // Call logs only the name and arguments, while CallBool adds its result after an arrow.
        // The class name Entry is not part of the line.
        Assert.Equal(["Native call Android_InitializeAds()", "Native call Android_SocialNetworkingAuthenticated() -> True"], log.Messages(LogLevel.Debug));
        // The check above reads Debug messages only, so this one rules out the same lines also
        // being written at another level.
        Assert.DoesNotContain(log.Entries, static e => e.Message.StartsWith("Native call", StringComparison.Ordinal) && e.Level != LogLevel.Debug);
    }
}
