using Korvane.UI.Windows;

namespace Korvane.UI;

/// <summary>
/// Stand-in for the interface's window registry until the interface framework lands: it holds the
/// one resource-deficit window the player data opens.
/// </summary>
public static class WindowsManager
{
    public static ResourceDeficitWindow ResourceDeficitWindow { get; internal set; } = new();
}
