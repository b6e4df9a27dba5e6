using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>Runs the game without a window on the headless host's fixed 1/60 s frames. Never touches Raylib.</summary>
public static class HeadlessRunner
{
    public static int Run(DesktopOptions options, RuntimeOptions runtimeOptions)
    {
        var host = new HeadlessHost(runtimeOptions);
        var runtime = host.Runtime;
        UnbiasedTime.FollowFrames(runtime);
        // The scene switch is spread over steps of a bounded time; the frames stay as they were.
        runtime.Scenes.SlicesLoads = true;
        if (options.Autoplay)
            host.Script = Autoplay.Create(runtime, options.Character, options.SpellType, options.WeaponType);
        var reach = ReachReport.Start(runtime, options.Reach);
        DesktopApp.Start(runtime, options);
        var tour = options.Tour is { } folder ? new ScreenTour(runtime, folder, size => runtime.ScreenSize = size, null) : null;
        tour?.Start();
        var step = options.HeadlessStep ?? (static h => h.Step());
        var frame = 0L;
        while (!DesktopApp.ShouldStop(runtime, frame, options.Frames) && tour is not { IsFinished: true })
        {
            var begun = runtime.Clock.FrameCount;
            step(host);
            // The steps that finish a sliced load's frame are not frames of their own.
            if (runtime.Clock.FrameCount == begun)
                continue;
            tour?.Advance();
            frame++;
        }
        runtime.Shutdown();
        Autoplay.Finish();
        Log.Info($"Stopped after {frame} frames");
        // Bad content was told in one line when it was met.
        return ReachReport.Finish(reach, options.Reach, runtime.ContentError is null ? DesktopApp.ExitOk : DesktopApp.ExitUsage);
    }
}
