using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>Which scene opens first: the one asked for, else the launcher, else the demo.</summary>
public static class StartScene
{
    public const string LauncherName = "Launcher";

    /// <exception cref="UsageException">the asked-for scene does not exist</exception>
    public static string Choose(Runtime runtime, string? requested)
    {
        if (!string.IsNullOrEmpty(requested))
            return runtime.Scenes.Exists(requested)
                ? requested
                : throw new UsageException($"There is no scene named '{requested}'.");
        return runtime.Scenes.Exists(LauncherName) ? LauncherName : DemoScene.Name;
    }
}
