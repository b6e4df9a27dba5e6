using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>Which scene opens first: the one asked for, else the launcher.</summary>
public static class StartScene
{
    public const string LauncherName = "Launcher";

    /// <exception cref="UsageException">the asked-for scene does not exist</exception>
    public static string Choose(Runtime runtime, string? requested)
    {
        var name = string.IsNullOrEmpty(requested) ? LauncherName : requested;
        return runtime.Scenes.Exists(name) ? name : throw new UsageException($"There is no scene named '{name}'.");
    }
}
