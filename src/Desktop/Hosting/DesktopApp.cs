using System.Runtime.InteropServices;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Desktop;

/// <summary>
/// Start-up and shut-down around the frame loop: log sinks, the preference store, the runtime and its
/// first scene, then the window or the headless host until the frames run out, the window closes or
/// the game quits.
/// </summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    public const int ExitUsage = 2;
    public const int ExitStoreLocked = 3;
    public const int ExitNoWindow = 4;
    public const int ExitScreenshotFailed = 5;
    public const int ExitNotSaved = 6;

    public const string LogFileName = "korvane.log";
    private const long LogRotateBytes = 5 * 1024 * 1024;

    private static volatile bool _stopRequested;

    /// <summary>Ctrl+C or a termination signal asked the program to stop after the current frame.</summary>
    public static bool StopRequested => _stopRequested;

    public static int Run(DesktopOptions options)
    {
        if (Check(options) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ExitUsage;
        }
        _stopRequested = false;
        // While the server and the launcher start: the per-frame code compiles off the game's thread.
        PerFrameCode.CompileAhead(PerFrameTypes.All);
        // The tour plays a fresh player and leaves the player's own data alone.
        var tourData = options.Tour is null ? null : Path.Combine(Path.GetTempPath(), "korvane-tour-" + Guid.NewGuid().ToString("N"));
        if (tourData is not null)
            options = options with { DataFolder = tourData };
        var level = options.Verbose ? LogLevel.Debug : LogLevel.Info;
        var console = new ConsoleLogSink { MinimumLevel = level };
        Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            // The folder's lock first: a copy refused here has touched nothing of the running one's files.
            var folderLock = DataFolderLock.Acquire(options.DataFolder);
            var assets = ReadStartAhead(options);
            SqlitePreferenceStore store;
            Task<Korvane.Server.GameServer>? ownServer = null;
            try
            {
                file = OpenLogFile(options.DataFolder, level);
                Log.AddSink(file);
                // Our own server comes up on a worker while the store opens.
                ownServer = GameServerConnection.StartOwn(options);
                store = SqlitePreferenceStore.Open(folderLock);
            }
            catch
            {
                GameServerConnection.Abandon(ownServer);
                folderLock.Dispose();
                throw;
            }
            int code;
            using (store)
            {
                using var stop = WatchStopSignals();
                if (options.Seed is { } seed)
                    GameRandom.Seed(seed);
                Log.Info($"Korvane starting ({(options.Headless ? "headless" : "window")}); data folder {Path.GetFullPath(options.DataFolder)}");
                var screen = options.TryGetWindowSize(out var width, out var height) ? new System.Numerics.Vector2(width, height) : new System.Numerics.Vector2(WindowRunner.DefaultWidth, WindowRunner.DefaultHeight);
                using var server = GameServerConnection.Connect(options, store, ownServer);
                // Pictures come over the network, or from the player's data folder by file: address.
                Http.Downloads = new DownloadTransport(options.DataFolder, offline: options.Offline);
                var runtimeOptions = new RuntimeOptions { Preferences = store, ScreenSize = screen, Native = new DesktopNativePlatform(store) { PermissionsGranted = !options.RefusePermissions, VerificationResult = options.Verification ?? Plindor.Scripts.Social.AuthenticatedType.AuthenticatedSucceed }, Assets = assets, PersistentDataPath = Path.GetFullPath(options.DataFolder) };
                code = options.Headless ? HeadlessRunner.Run(options, runtimeOptions) : WindowRunner.Run(options, runtimeOptions);
                code = SaveAtQuit(store, code);
            }
            return code;
        }
        catch (PreferenceStoreLockedException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitStoreLocked;
        }
        catch (ContentException e)
        {
            // The content's own words name file, line, object and field; a stack would say nothing more.
            Log.Error(e.Message);
            return ExitUsage;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitUsage;
        }
        catch (DataFolderReadOnlyException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitUsage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder '{options.DataFolder}': {e.Message}");
            return ExitUsage;
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an unexpected error: {e}");
            return ExitCrash;
        }
        finally
        {
            Log.RemoveSink(console);
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
            if (tourData is not null && Directory.Exists(tourData))
                Directory.Delete(tourData, recursive: true);
        }
    }

    /// <summary>The last save; progress that could not be written is told on the console and in the exit code.</summary>
    internal static int SaveAtQuit(SqlitePreferenceStore store, int code)
    {
        store.Save();
        if (!store.HasUnsavedChanges)
            return code;
        Console.Error.WriteLine($"Your progress could not be saved to '{store.DatabasePath}' ({store.LastSaveError?.TrimEnd('.')}). " +
                                "Free some space on that disk or make the file writable; what this run changed is lost.");
        return code == ExitOk ? ExitNotSaved : code;
    }

    /// <summary>What is wrong with the options, or null when they can be run.</summary>
    public static string? Check(DesktopOptions options)
    {
        if (options.Frames is < 0)
            return "--frames must be 0 or more.";
        if (string.IsNullOrWhiteSpace(options.DataFolder))
            return "--data-dir must name a folder.";
        if (options.Headless && options.Screenshot is not null)
            return "--screenshot needs the window; leave out --headless to take one.";
        if (options.Screenshot is { } shot && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return "--screenshot must name a .png file.";
        if (options.Tour is not null && (options.Autoplay || options.Scene is not null))
            return "--tour walks the interface by itself; leave out --autoplay and --scene.";
        if (options.Tour is { } folder && string.IsNullOrWhiteSpace(folder))
            return "--tour must name a folder.";
        if (options.Offline && options.Server is not null)
            return "--offline and --server exclude each other.";
        if (options.Server is { } address && !GameServerConnection.IsServerAddress(address))
            return "--server must be an absolute http or https address.";
        if (options.WindowSize is not null && !options.TryGetWindowSize(out _, out _))
            return "--window-size must be WIDTHxHEIGHT, each 64 to 8192 (e.g. 720x1280).";
        if (options.Reach is not null && (!options.Autoplay || string.IsNullOrWhiteSpace(options.Reach)))
            return "--reach needs --autoplay and a file to write.";
        if (options.Follower is not null && !options.TryGetFollower(out _))
            return "--follower must name a follower kind: " + string.Join(", ", Enum.GetNames<FollowerType>()) + ".";
        return null;
    }

    /// <summary>
    /// The game's content, with what the start needs first already under way on worker threads while
    /// the store opens and the server starts: the settings built (nothing runs before them) and the
    /// launcher's file parsed. The main scene's parse waits for the launcher: held from the start, its
    /// tree outlives a collection and raises the peak memory by a sixth.
    /// </summary>
    internal static AssetDatabase ReadStartAhead(DesktopOptions options)
    {
        var assets = new AssetDatabase(options.AssetsRoot ?? AssetDatabase.FindDefaultRoot());
        GameSettings.LoadAhead(assets);
        // The way a player comes in; a scene asked for by name is read when it loads.
        if (string.IsNullOrEmpty(options.Scene))
            assets.ReadAhead("Scenes/" + StartScene.LauncherName);
        return assets;
    }

    /// <summary>Registers the scenes built by code and picks the first scene; both hosts call this.</summary>
    internal static void Start(Runtime runtime, DesktopOptions options)
    {
        // The game's load hook, before its first scene.
        Korvane.GameLauncher.OnRuntimeMethodLoad();
        PresentationScene.Register(runtime);
        // The settings first: without them nothing of the game can run, and a fault there is one line.
        _ = GameSettings.CharactersList;
        if (options.Character is { } character)
            CheckCharacter(character);
        if (options.TryGetFollower(out var follower))
        {
            GameData.Followers.SetWasFollowerSaved(follower, true);
            GameData.Followers.SelectedFollowerType.Value = follower;
            // The followers tutorial has the player tap the Princess's toggle, which would change the choice.
            GameData.Tutorial.IsFollowersTutorialComplete = true;
        }
        // The tour loads the main scene itself, for a fresh player.
        if (options.Tour is not null)
            return;
        var scene = StartScene.Choose(runtime, options.Scene);
        Log.Info($"Opening scene '{scene}'");
        runtime.Scenes.Load(scene);
        // The launcher is the way into the game: one that lost it would show a page nobody can leave.
        if (scene == StartScene.LauncherName && runtime.FindFirst<Korvane.GameLauncher>(includeInactive: true) is null)
            throw new ContentException($"Scenes/{StartScene.LauncherName}.yaml: no object has a GameLauncher; the game can't start without it");
        // Where the main scene is built ahead, workers allocate while the launcher shows, and the first
        // collection would fall in one of its first frames: what the start has made so far is collected
        // now, while nothing is drawn. A headless switch collects at its own start; a second full
        // collection before it would only lengthen both.
        if (runtime.Scenes.BuildsAhead)
            GC.Collect();
    }

    // The ids live in the content, so they are known only once it can be read.
    private static void CheckCharacter(string id)
    {
        var ids = GameSettings.CharactersList.Select(static c => c.Id).ToList();
        if (!ids.Contains(id, StringComparer.Ordinal))
            throw new UsageException($"--character must name a character: {string.Join(", ", ids)}; not '{id}'.");
    }

    internal static bool ShouldStop(Runtime runtime, long frame, int? limit) =>
        _stopRequested || runtime.QuitRequested || (limit is { } n && frame >= n);

    private static FileLogSink OpenLogFile(string folder, LogLevel level)
    {
        var path = Path.Combine(folder, LogFileName);
        var info = new FileInfo(path);
        if (info.Exists && info.Length > LogRotateBytes)
            File.Move(path, path + ".1", overwrite: true);
        return new FileLogSink(path) { MinimumLevel = level };
    }

    private static IDisposable WatchStopSignals()
    {
        void Stop(PosixSignalContext context)
        {
            // Let the loop finish the frame and shut down so the store is committed.
            context.Cancel = true;
            _stopRequested = true;
        }
        return new SignalWatch(PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop));
    }

    private sealed class SignalWatch(params PosixSignalRegistration[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations)
                r.Dispose();
        }
    }
}
