/*
 * Runs the launcher scene from its first frame to the main scene, with its age tips, languages,
 * orientation, permission time stamp and back key. OpenLauncher sets the screen size, loads the
 * scene and steps once; the tests then click buttons or step on and look objects up by name.
 * Preferences and GameData outlast a reload within one test, which lets a second OpenLauncher
 * stand for a second start of the game. Two tests use hosts of their own because they need a
 * different native platform.
 */
using Korvane.UI.Windows;
using Korvane.UI;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.Round;

public sealed class LauncherTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The size has to be set before the scene loads, because the orientation of the first frame
    /// decides the publication notice and the size of the age button.
    /// </summary>
    private GameLauncher OpenLauncher(Vector2 screen)
    {
        _game.Runtime.ScreenSize = screen;
        _game.Runtime.Scenes.Load("Launcher");
        _game.Step();
        return _game.Runtime.FindFirst<GameLauncher>()!;
    }

    /// <summary>
    /// For objects that must be there. Where absence is the expected result, the tests call
    /// SceneObject.Find themselves and check for null.
    /// </summary>
    private static SceneObject Find(string name) => SceneObject.Find(name)!;

    [Fact]
    public void Start_button_starts_the_sdk_and_loads_the_main_scene_once()
    {
        var launcher = OpenLauncher(new Vector2(1280, 720));
        var native = (StandInNativePlatform)_game.Runtime.Native;

        launcher.startBtn!.PerformClick();
        // The second click comes before any step, while the launcher is still open. It must not
        // start the SDK again, hence the single call expected below.
        launcher.startBtn.PerformClick();
        _game.Step(3);

        Assert.Equal("main_optim", _game.Runtime.Scenes.ActiveScene.Name);
        Assert.Single(native.Calls, c => c is { ClassName: GameLauncher.NativeHelperClassName, Method: "Android_NewSDKInit" });
        Assert.Null(_game.Runtime.FindFirst<GameLauncher>());
        Assert.Null(_game.Runtime.FindFirst<UiAudioManager>());
        Assert.True(GameController.PlayerCharacter.IsAlive());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Built_ahead_as_in_a_window_the_main_scene_opens_whole_and_without_errors()
    {
        // In this mode the main scene arrives over several frames, so its name can be active while
        // parts are still to come. The loop below therefore waits for IsArriving to end as well.
        _game.Runtime.Scenes.BuildsAhead = true;
        var launcher = OpenLauncher(new Vector2(1280, 720));

        launcher.ClickStartBtn();
        // The wait is limited by real time, as the number of frames needed depends on the machine.
        // If 30 seconds run out, the loop just ends and the scene name assertion reports it.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // It comes in over frames of a bounded time: on a busy machine, many of them.
        while ((_game.Runtime.Scenes.ActiveScene.Name != "main_optim" || _game.Runtime.Scenes.IsArriving) && waited.Elapsed < TimeSpan.FromSeconds(30))
            _game.Step();
        _game.Step(2);

        Assert.Equal("main_optim", _game.Runtime.Scenes.ActiveScene.Name);
        Assert.True(GameController.PlayerCharacter.IsAlive());
        Assert.NotEmpty(GameSettings.CharactersList);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Each_start_migrates_the_stored_version_and_only_a_first_start_grants_crowns()
    {
        OpenLauncher(new Vector2(1280, 720));
        Assert.Equal(5, (int)GameData.Resources.Crowns);
        Assert.Equal(VersionHandler.AppVersion, GameData.GameVersion);
        Assert.True(GameData.Settings.IsBloodTurnedOff);

        GameData.Settings.IsBloodTurnedOff = false;
        // Loading again acts as a second start: crowns stay at 5 instead of growing, but the blood
        // setting is turned off again although the player had changed it.
        OpenLauncher(new Vector2(1280, 720));
        Assert.Equal(5, (int)GameData.Resources.Crowns);
        Assert.True(GameData.Settings.IsBloodTurnedOff);
    }

    [Fact]
    public void A_failing_native_start_up_is_ignored()
    {
        using var game = new GameTestHost();
        var host = new HeadlessHost(new RuntimeOptions { Native = new MissingNative() });
        host.Runtime.Scenes.Load("Launcher");
        host.Step();

        // The native call throws here, and the launcher must swallow that and still load the main
        // scene.
        host.Runtime.FindFirst<GameLauncher>()!.ClickStartBtn();
        host.Run(3);

        Assert.Equal("main_optim", host.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Orientation_of_the_first_frame_sets_the_notice_and_a_rotation_switches_only_the_backgrounds()
    {
        var launcher = OpenLauncher(new Vector2(1280, 720));
        Assert.True(Find("LandscapeBack").ActiveSelf);
        Assert.True(Find("PublicationLandscape").ActiveSelf);
        // Landscape doubles the button; in portrait it keeps scale 1, as the age tips test checks.
        Assert.Equal(new Vector3(2, 2, 2), launcher.ageButton!.Transform.LocalScale);

        _game.Runtime.ScreenSize = new Vector2(720, 1280);
        _game.Step();

        Assert.True(launcher.IsPortrait);
        Assert.True(Find("PortraitBack").ActiveSelf);
        Assert.Null(SceneObject.Find("LandscapeBack"));
        Assert.Null(SceneObject.Find("PublicationPortrait"));
        // The notice still shows its landscape form after the rotation, since it was chosen on the
        // first frame and only the backgrounds switch.
        Assert.True(Find("PublicationLandscape").ActiveSelf);
    }

    [Fact]
    public void Age_button_opens_the_age_tips_and_ok_closes_them()
    {
        var launcher = OpenLauncher(new Vector2(720, 1280));
        Assert.Equal(Vector3.One, launcher.ageButton!.Transform.LocalScale);

        launcher.ageButton.PerformClick();
        var tips = Find("AgeTips");
        tips.GetComponent<AgeTipsWindow>()!.YesButton!.PerformClick();

        Assert.False(tips.ActiveSelf);
    }

    [Fact]
    public void Permission_time_stamp_repeats_only_after_two_days()
    {
        OpenLauncher(new Vector2(1280, 720));
        // The first call finds no stamp, returns true and stores the current time, which is why
        // the same call right after it returns false.
        Assert.True(GameLauncher.IsTimeSpanEnough());
        Assert.False(GameLauncher.IsTimeSpanEnough());

        // 172800 seconds are 2 × 24 × 3600, so a stamp exactly two days old already counts as old
        // enough.
        _game.Preferences.SetString(GameLauncher.LAST_PERMISSION_TIMESTAMP, (GameLauncher.GetTimeStampSec() - 172800).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(GameLauncher.IsTimeSpanEnough());
    }

    [Theory]
    [InlineData(SystemLanguage.English, "KORVANE", "Start", "OK")]
    [InlineData(SystemLanguage.ChineseSimplified, "科尔瓦内", "开始游戏", "好的")]
    public void Launcher_texts_are_in_the_stored_language(SystemLanguage language, string title, string start, string ok)
    {
        // The language is stored before the scene loads, so the launcher reads it at start.
        GameSettings.Language = language;
        OpenLauncher(new Vector2(1280, 720)).ageButton!.PerformClick();

        // Looks up by path from the canvas, because names such as Text occur under more than one
        // parent.
        string Text(string path) => Find("Canvas").Transform.Find(path)!.SceneObject.GetComponent<Label>()!.Text;
        Assert.Equal(title, Text("Title"));
        Assert.Equal(start, Text("StartButton/Text"));
        Assert.Equal(ok, Text("AgeTips/Panel/Ok/Text"));
        // A text with "Launcher" in it would be a bare key showing instead of its translation.
        Assert.DoesNotContain("Launcher", Text("PublicationLandscape"), StringComparison.Ordinal);
    }

    [Fact]
    public void Back_key_closes_the_age_tips_then_asks_whether_to_quit()
    {
        var native = new Korvane.Game.Tests.Native.FakeNativePlatform();
        // The native side answers no to the exit request, and the game then asks with its own
        // dialog.
        native.Answers["Android_ExitGame"] = false;
        using var game = new GameTestHost(native: native);
        game.Runtime.Scenes.Load("Launcher");
        game.Step();
        var launcher = game.Runtime.FindFirst<GameLauncher>()!;
        var tips = launcher.ageTipsWindow!.SceneObject;
        // The dialog is hidden at first, so inactive objects have to be included in the search.
        var quit = game.Runtime.FindAll<Korvane.UI.Windows.DialogWindow>(includeInactive: true).Single();
        void Back()
        {
            // The press counts for the next frame only; the 30 steps give a window time to open or
            // close.
            game.Host.BackPressedNextFrame = true;
            game.Step(30);
        }

        launcher.ageButton!.PerformClick();
        Back();
        Assert.False(tips.ActiveSelf);
        Assert.False(quit.IsShown);

        Back();
        Assert.True(quit.IsShown);
        // Back on the open dialog counts as a no: it closes and no quit is requested. Only the Yes
        // button after the next press ends the game.
        Back();
        Assert.False(quit.IsShown);
        Assert.False(game.Runtime.QuitRequested);

        Back();
        quit.YesButton!.PerformClick();
        Assert.True(game.Runtime.QuitRequested);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Throws on both kinds of call, as on a platform that lacks the native classes.
    /// </summary>
    private sealed class MissingNative : INativePlatform
    {
        public void Call(string className, string method, params string[] arguments) => throw new NativeCallException($"no class {className}");

        public bool CallBool(string className, string method, params string[] arguments) => throw new NativeCallException($"no class {className}");
    }
}
