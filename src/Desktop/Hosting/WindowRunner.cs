using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>The windowed game: a resizable Raylib window at 60 frames per second with real frame times.</summary>
public static class WindowRunner
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Korvane";
    public const int FramesPerSecond = 60;

    public static int Run(DesktopOptions options, RuntimeOptions runtimeOptions)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DesktopApp.ExitNoWindow;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib only ever adds to its window flags, so the first window is made hidden and without
        // multisampling, and made again with it where it pays: a software renderer draws multisampled
        // frames at about half the speed. Pictures keep it, to show what a graphics card shows.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow((int)runtimeOptions.ScreenSize.X, (int)runtimeOptions.ScreenSize.Y, Title);
        if (Raylib.IsWindowReady())
        {
            var renderer = GraphicsRenderer.CurrentName();
            var software = GraphicsRenderer.IsSoftware(renderer);
            if (!software || options.Screenshot is not null || options.Tour is not null)
            {
                using (GraphicsRenderer.HoldDisplay())
                {
                    Raylib.CloseWindow();
                    Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
                    Raylib.InitWindow((int)runtimeOptions.ScreenSize.X, (int)runtimeOptions.ScreenSize.Y, Title);
                }
            }
            else
            {
                Log.Info($"Software renderer ({renderer}): the window draws without multisampling");
            }
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DesktopApp.ExitNoWindow;
        }
        try
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            // Escape is the game's back key, not a way out of the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            // The frame clock paces the frames itself, so the wait is timed apart from the work.
            Raylib.SetTargetFPS(0);
            Raylib.SetWindowMinSize(320, 240);
            return Loop(options, runtimeOptions);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(DesktopOptions options, RuntimeOptions runtimeOptions)
    {
        using var backend = new RaylibRenderBackend();
        var clock = options.FrameClock ?? new FrameClock(FramesPerSecond);
        backend.Clock = clock;
        var input = new DesktopInput(new RaylibInputDevice());
        var runtime = new Runtime(runtimeOptions) { ScreenSize = WindowSize(), RenderBackend = backend, ScreenCapture = backend, InputSource = input };
        DesktopPresentation.Attach(runtime, backend);
        // The launcher stays on screen while the main scene is built on worker threads.
        runtime.Scenes.BuildsAhead = true;
        runtime.CopiedAhead = copy =>
        {
            ShapesAhead.Tessellate(copy, runtime);
            // What a page copied ahead lays out at its first showing takes room made here.
            LabelRoom.Reserve();
        };
        if (options.Autoplay)
            input.Script = Autoplay.Create(runtime, options.Character, options.SpellType, options.WeaponType);
        var reach = ReachReport.Start(runtime, options.Reach);
        DesktopApp.Start(runtime, options);
        var tour = options.Tour is { } folder
            ? new ScreenTour(runtime, folder, static size => Raylib.SetWindowSize((int)size.X, (int)size.Y), backend.RequestScreenshot)
            : null;
        tour?.Start();
        DesktopPresentation.PrepareFirstFrame(runtime, backend);

        var frame = 0L;
        var minimized = false;
        while (!DesktopApp.ShouldStop(runtime, frame, options.Frames) && !Raylib.WindowShouldClose() && tour is not { IsFinished: true })
        {
            clock.BeginFrame();
            if (Raylib.IsWindowResized())
                runtime.ScreenSize = WindowSize();
            // A minimized window is the desktop's app-in-the-background.
            if (Raylib.IsWindowMinimized() != minimized)
            {
                minimized = !minimized;
                runtime.Pause(minimized);
            }
            runtime.Frame(Raylib.GetFrameTime());
            ShapesAhead.Continue();
            tour?.Advance();
            frame++;
            clock.EndFrame();
        }
        backend.Clock = null;

        var saved = true;
        if (options.Screenshot is { } path)
        {
            // Draw the last frame once more, unchanged, and keep it before it reaches the screen.
            backend.ScreenshotTaken += (_, ok) => saved = ok;
            backend.RequestScreenshot(path);
            backend.Draw(runtime);
        }
        runtime.Shutdown();
        Autoplay.Finish();
        Log.Info($"Stopped after {frame} frames");
        if (runtime.ContentError is not null)
            return ReachReport.Finish(reach, options.Reach, DesktopApp.ExitUsage);
        return ReachReport.Finish(reach, options.Reach, saved ? DesktopApp.ExitOk : DesktopApp.ExitScreenshotFailed);
    }

    private static Vector2 WindowSize() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
