namespace Korvane.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    public int? Seed { get; init; }
    public string DataFolder { get; init; } = "";

    /// <summary>Where to save a PNG of the last frame (window mode only).</summary>
    public string? Screenshot { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Open this scene instead of the usual start.</summary>
    public string? Scene { get; init; }
}
