namespace Korvane.Desktop;

/// <summary>Where the player's data lives unless --data-dir says otherwise.</summary>
public static class DataFolder
{
    public const string AppFolderName = "korvane";

    /// <summary>$XDG_DATA_HOME/korvane when that is set to an absolute path, else ~/.local/share/korvane.</summary>
    public static string Default(Func<string, string?> environment, string home)
    {
        // Relative values are invalid by the XDG rules and are ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolderName);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    public static string Default() =>
        Default(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}
