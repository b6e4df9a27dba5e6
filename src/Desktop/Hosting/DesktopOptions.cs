using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    public int? Seed { get; init; }
    public string DataFolder { get; init; } = "";

    /// <summary>The assets folder; null finds the one beside the program (tests give their own).</summary>
    internal string? AssetsRoot { get; init; }

    /// <summary>Where to save a PNG of the last frame (window mode only).</summary>
    public string? Screenshot { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>With --autoplay: the file the reach report (component types made during the run) goes to.</summary>
    public string? Reach { get; init; }

    /// <summary>The window's frame clock, for a caller that reads its times (the bench); null makes a plain one.</summary>
    internal FrameClock? FrameClock { get; init; }

    /// <summary>Runs each headless frame in place of a plain step, for a caller that measures them (the bench).</summary>
    internal Action<HeadlessHost>? HeadlessStep { get; init; }

    /// <summary>Also log the debug lines (each call to the native part, each kill).</summary>
    public bool Verbose { get; init; }

    /// <summary>The character id the automatic player plays; null plays the player's selection.</summary>
    public string? Character { get; init; }

    /// <summary>The spell the automatic player carries; null keeps the player's selection.</summary>
    public SpellType? SpellType { get; init; }

    /// <summary>The weapon kind the automatic player's hero holds all round; null leaves it to the weapon chests.</summary>
    public WeaponType? WeaponType { get; init; }

    /// <summary>Open this scene instead of the usual start.</summary>
    public string? Scene { get; init; }

    /// <summary>The folder of the screen tour's pictures; null when no tour is asked for.</summary>
    public string? Tour { get; init; }

    /// <summary>The game server to use; null starts our own on a free loopback port.</summary>
    public string? Server { get; init; }

    /// <summary>No server at all: every request fails, as on a phone without a network.</summary>
    public bool Offline { get; init; }

    /// <summary>The device refuses every runtime permission (the storage one that sharing asks for).</summary>
    public bool RefusePermissions { get; init; }

    /// <summary>What the stand-in real-name verification answers; null for success.</summary>
    public Plindor.Scripts.Social.AuthenticatedType? Verification { get; init; }

    /// <summary>"WIDTHxHEIGHT" of the window (and of the headless screen); null for the default.</summary>
    public string? WindowSize { get; init; }

    /// <summary>A follower kind's name: it is stored as rescued and selected before the game starts.</summary>
    public string? Follower { get; init; }

    /// <summary>The follower kind asked for, by its name in any case.</summary>
    public bool TryGetFollower(out FollowerType follower) =>
        Enum.TryParse(Follower, ignoreCase: true, out follower) && Enum.IsDefined(follower) && !int.TryParse(Follower, out _);

    /// <summary>The window size asked for, when it is well formed and between 64 and 8192 pixels a side.</summary>
    public bool TryGetWindowSize(out int width, out int height)
    {
        width = height = 0;
        var parts = WindowSize?.Split('x', 'X') ?? [];
        return parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
