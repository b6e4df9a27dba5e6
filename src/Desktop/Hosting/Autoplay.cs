using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// The --autoplay player: a scripted source of taps and swipes added to the frame's input in both
/// modes (the headless host's script slot, the window input's script slot).
/// </summary>
public static class Autoplay
{
    /// <summary>The player for this runtime, or null while there is none.</summary>
    public static IInputSource? Create(Runtime runtime)
    {
        _ = runtime;
        Log.Warning("--autoplay: the automatic player is not built yet; running without it");
        return null;
    }
}
