namespace Korvane.Desktop;

/// <summary>
/// Whether a window can be opened at all. On Linux the window library crashes the process when there is
/// no display to talk to, so the program asks first and ends with a clear message instead.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "Could not open a window (is there a display?). Use --headless to run without one.";

    public static bool HasDisplay() =>
        HasDisplay(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool HasDisplay(bool needsDisplayVariable, string? display, string? waylandDisplay) =>
        !needsDisplayVariable || !string.IsNullOrWhiteSpace(display) || !string.IsNullOrWhiteSpace(waylandDisplay);
}
