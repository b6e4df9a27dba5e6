/*
 * Follows a screenshot from capture to native share call. FramesRecorder takes the picture during
 * a frame with the interface graphics switched off, and SharingManager writes it as a PNG into the
 * data folder and passes its path to the platform, provided the storage permission is granted.
 * When it is not, the explanation window and a reply posted to the permission listener decide
 * whether the share goes on. The fake screen paints each picture in a shade derived from its
 * height, so a test can tell by a pixel which size was drawn.
 */
using System.Buffers.Binary;
using Assets.Scripts.Services.RuntimePermissions;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.Game.Tests.Monsters;
using Korvane.Services.ContentSharing;
using Korvane.UI;

namespace Korvane.Game.Tests.Native;

/// <summary>Screen captures with the interface hidden, and sharing them as a PNG behind the storage permission.</summary>
public sealed class SharingTests : IDisposable
{
    private readonly FakeNativePlatform _native = new();
    /// <summary>
    /// A new name for each test instance keeps files of different tests apart. The folder is not
    /// created here, which lets a test check that a refused share does not create it either.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korvane-share-" + Guid.NewGuid().ToString("N"));
    private readonly GameTestHost _game;
    private readonly FakeScreen _screen = new();
    private readonly Image _shown;
    private readonly Image _hiddenBefore;

    public SharingTests()
    {
        _game = new GameTestHost(native: _native, dataFolder: _folder);
        _game.Runtime.ScreenCapture = _screen;
        var hud = new SceneObject("Hud");
        _shown = new SceneObject("Coins").AddComponent<Image>();
        _shown.Transform.SetParent(hud.Transform);
        _hiddenBefore = new SceneObject("Off").AddComponent<Image>();
        _hiddenBefore.Transform.SetParent(hud.Transform);
        // One child is on and one is off, so the tests can tell restoring the earlier state from
        // switching everything on.
        _hiddenBefore.Enabled = false;
        _screen.Watched = _shown;
        var o = new SceneObject("FramesRecorder");
        // Kept inactive until the list of roots is set, so that whatever the recorder does on
        // activation finds the list filled.
        o.SetActive(false);
        MonsterFixture.SetData(o.AddComponent<FramesRecorder>(), "_disableableGraphicRoots", new List<Transform> { hud.Transform });
        o.SetActive(true);
    }

    public void Dispose()
    {
        _game.Dispose();
        // Tests that never share leave no folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Asks for a screenshot and steps one frame, in which the callback must come exactly once.
    /// Only then is ScreenshotFrame read, so the result is the picture just taken.
    /// </summary>
    private RenderTexture Capture()
    {
        var called = 0;
        FramesRecorder.TakeScreenshot(() => called++, false);
        _game.Step();
        Assert.Equal(1, called);
        return FramesRecorder.ScreenshotFrame!;
    }

    private static (int Width, int Height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The eight fixed bytes that open every PNG. The header chunk follows with four bytes of
        // length and four of type, which puts the big-endian width at offset 16 and the height at
        // 20.
        Assert.Equal([137, 80, 78, 71, 13, 10, 26, 10], bytes[..8]);
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    /// <summary>
    /// Evaluated afresh on each enumeration, so it includes shares made since the last look.
    /// </summary>
    private IEnumerable<NativeCall> Shares => _native.Calls.Where(static c => c.Method == "share");

    [Fact]
    public void CaptureHidesTheInterfaceForItsFrameAndFollowsEachChangeOfScreenSize()
    {
        Assert.Null(FramesRecorder.ScreenshotFrame);
        _game.Runtime.ScreenSize = new System.Numerics.Vector2(320, 180);
        var first = Capture();
        Assert.Equal((320, 180), (first.Width, first.Height));
        // The flag starts as true, so false shows both that the capture ran and that the graphic
        // was off at that moment.
        Assert.False(_screen.WatchedWasEnabled);
        Assert.True(_shown.Enabled);
        // A graphic switched off before the first capture is left alone ever after.
        Assert.False(_hiddenBefore.Enabled);

        // Same width, new height (a resized window): a picture of the new shape, not a crop of the old one.
        _game.Runtime.ScreenSize = new System.Numerics.Vector2(320, 400);
        var second = Capture();
        Assert.Equal((320, 400), (second.Width, second.Height));
        // 400 % 251 is 149, so red is about 0.584; a picture 180 high would give 180 / 255, about
        // 0.706. Row 399 exists only at the new height.
        Assert.Equal(_screen.Fill(400) / 255f, second.GetPixel(10, 399).R, 3);
        Assert.Same(second, FramesRecorder.ScreenshotFrame);
    }

    [Fact]
    public void ShareWritesTheLatestCaptureAsOnePngInTheDataFolder()
    {
        _game.Runtime.ScreenSize = new System.Numerics.Vector2(64, 48);
        SharingManager.ShareScreenshot(Capture());
        var path = Path.Combine(_folder, SharingManager.ShareFileName);
        Assert.Equal((64, 48), PngSize(path));
        var share = Assert.Single(Shares);
        Assert.Equal(path, share.Arguments[0]);
        Assert.Equal(GameSettings.AndroidAppLink, share.Arguments[2]);

        _game.Runtime.ScreenSize = new System.Numerics.Vector2(30, 90);
        SharingManager.ShareScreenshot(Capture());
        // The path is the same as before, so the new size shows that the second share replaced the
        // first file, and the folder still holds one.
        Assert.Equal((30, 90), PngSize(path));
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void ShareBeforeAnyCaptureDoesNothingAndSaysSo()
    {
        SharingManager.ShareScreenshot(FramesRecorder.ScreenshotFrame);
        Assert.Empty(Shares);
        Assert.False(Directory.Exists(_folder));
        Assert.Contains(_game.LogSink.Messages(LogLevel.Warning), m => m.Contains("nothing captured", StringComparison.Ordinal));
    }

    public static TheoryData<string, bool, bool, string?, int, string[]> PermissionCases => new()
    {
        // case, asked before, rationale still shown, the answer to the explanation (null: none) and to the request, shares, native calls
        { "granted already", true, true, null, 1, [] },
        { "first request granted", false, true, "0:PERMISSION_GRANTED", 1, ["grantPermission"] },
        { "first request refused", false, true, "0:PERMISSION_DENIED", 0, ["grantPermission"] },
        { "asked again while the rationale shows", true, true, "0:PERMISSION_GRANTED", 1, ["grantPermission"] },
        { "refused for good", true, false, "", 0, ["showAppSettings"] },
    };

    [Theory]
    [MemberData(nameof(PermissionCases))]
    public void StoragePermissionIsExplainedAskedForOrSentToTheSettings(string name, bool askedBefore, bool rationale, string? reply, int shares, string[] calls)
    {
        _ = name;
        // A null reply doubles as "already granted": no window is expected and the share goes
        // straight through.
        _native.Answers["isPermissionGranted"] = reply is null;
        _native.Answers["showPermissionExplanation"] = rationale;
        // Recorded before the share, because an earlier request together with a missing rationale
        // is what marks a permission as refused for good.
        if (askedBefore)
            GameData.Permissions.SetPermissionRequested(AndroidPermission.WRITE_EXTERNAL_STORAGE);
        var frame = Capture();

        SharingManager.ShareScreenshot(frame);
        if (reply is not null)
        {
            Assert.True(WindowsManager.PermissionsExplanationWindow.IsShown);
            // Accepting the explanation leads to the system request or, when refused for good, to
            // the settings. An empty reply therefore posts nothing and closes the settings
            // explanation instead.
            WindowsManager.PermissionsExplanationWindow.OnOptionSelected(true);
            if (reply.Length > 0)
                _game.Runtime.Messages.Post(RuntimePermissionsHandler.PluginListenerName, nameof(RuntimePermissionsHandler.SinglePermissionRequestCallbackInternal), reply);
            else
                WindowsManager.SettingsPermissionExplanation.OnCloseClick(null);
            // Gives a posted reply a frame to reach its listener before the shares are counted.
            _game.Step();
        }
        Assert.Equal(shares, Shares.Count());
        Assert.Equal(calls, _native.Calls.Where(static c => c.Method is "grantPermission" or "showAppSettings").Select(static c => c.Method));
    }

    [Fact]
    public void ExplanationRefusedAsksNothingAndAStrayOrStrangeReplyIsIgnored()
    {
        _native.Answers["isPermissionGranted"] = false;
        var frame = Capture();
        SharingManager.ShareScreenshot(frame);
        WindowsManager.PermissionsExplanationWindow.OnOptionSelected(false);
        Assert.DoesNotContain(_native.Calls, static c => c.Method == "grantPermission");

        // A refused explanation does not block later attempts: sharing again brings the window
        // back.
        SharingManager.ShareScreenshot(frame);
        WindowsManager.PermissionsExplanationWindow.OnOptionSelected(true);
        // The request counts as made once the explanation is accepted, before any reply has come.
        Assert.True(GameData.Permissions.WasPermissionRequested(AndroidPermission.WRITE_EXTERNAL_STORAGE));
        // No number, an unknown number, too many parts and an empty text come first. None of them
        // may use up the pending request, or the fifth reply could not lead to the one share.
        foreach (var reply in new[] { "PERMISSION_GRANTED", "7:PERMISSION_GRANTED", "0:1:PERMISSION_GRANTED", "", "0:PERMISSION_GRANTED", "0:PERMISSION_GRANTED" })
            _game.Runtime.Messages.Post(RuntimePermissionsHandler.PluginListenerName, nameof(RuntimePermissionsHandler.SinglePermissionRequestCallbackInternal), reply);
        _game.Step();
        // Only the first well-formed answer counts; the one after it has no request left to answer.
        Assert.Single(Shares);
        Assert.Contains(_game.LogSink.Messages(LogLevel.Warning), m => m.Contains("7 is no permission", StringComparison.Ordinal));
    }

    private sealed class FakeScreen : IScreenCapture
    {
        public Graphic? Watched { get; set; }

        public bool WatchedWasEnabled { get; private set; } = true;

        /// <summary>
        /// The remainder keeps any height used here within a byte: 180 stays 180 and 400 becomes
        /// 149.
        /// </summary>
        public byte Fill(int height) => (byte)(height % 251);

        // As a window draws the frame in which the capture was asked for.
        public void RequestCapture(RenderTexture target)
        {
            // Sampled at the moment of the request, since the graphic is on again once the frame
            // is over. With nothing watched it counts as enabled.
            WatchedWasEnabled = Watched?.Enabled ?? true;
            target.WritePixels(target.Width, target.Height).Fill(Fill(target.Height));
        }
    }
}
