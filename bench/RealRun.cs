using Korvane.Desktop;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// The game as a player runs it, headless: the launcher on a fresh data folder, the SQLite store and
/// the embedded game server, the automatic player pressing start, each frame handed to the caller to
/// step. Its printed lines are dropped.
/// </summary>
internal static class RealRun
{
    public static void Play(int frames, int seed, Action<HeadlessHost> step)
    {
        var folder = Path.Combine(Path.GetTempPath(), "korvane-bench-run-" + Guid.NewGuid().ToString("N"));
        var (stdout, stderr) = (Console.Out, Console.Error);
        var errors = new StringWriter();
        int code;
        try
        {
            Console.SetOut(TextWriter.Null);
            Console.SetError(errors);
            code = DesktopApp.Run(new DesktopOptions
            {
                Headless = true,
                Autoplay = true,
                Frames = frames,
                Seed = seed,
                DataFolder = folder,
                HeadlessStep = step,
            });
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        if (code != DesktopApp.ExitOk)
            throw new InvalidOperationException($"the headless run ended with code {code}:\n{errors}");
    }
}
