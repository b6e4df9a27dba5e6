using System.Runtime.CompilerServices;
using Korvane.Engine;

namespace Korvane.Game.Tests.Foundation;

/// <summary>A headless runtime with a fresh memory store, a captured log and the game's statics reset.</summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(int seed = 1234, string? assetsRoot = null, INativePlatform? native = null, IPreferenceStore? preferences = null, string? dataFolder = null)
    {
        GameRandom.Seed(seed);
        GameData.ResetCaches();
        EntitiesPool.ResetRegistry();
        GameSettings.ResetState();
        LocalizationText.ResetState();
        RoundState.ResetState();
        UnbiasedTime.TestShift = TimeSpan.Zero;
        UnbiasedTime.DeviceTestShift = TimeSpan.Zero;
        UnbiasedTime.StopFollowingFrames();
        Korvane.UI.UiState.ResetState();
        Log.AddSink(LogSink);
        Host = new HeadlessHost(new RuntimeOptions { AssetsRoot = assetsRoot, Native = native, Preferences = preferences, PersistentDataPath = dataFolder });
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public IPreferenceStore Preferences => Runtime.Preferences;
    public CapturingLogSink LogSink { get; } = new();

    public void Step(int frames = 1) => Host.Run(frames);

    public IEnumerable<string> Errors => LogSink.Messages(LogLevel.Error);

    /// <summary>Ends the runtime and destroys its objects: their hooks unsubscribe from the game's static events, which would otherwise keep every earlier test's world alive.</summary>
    public void Dispose()
    {
        try
        {
            Runtime.Close();
        }
        finally
        {
            Log.RemoveSink(LogSink);
            // The clock is the process's: a shift or a frame clock left here would move every later test's dates.
            UnbiasedTime.TestShift = TimeSpan.Zero;
            UnbiasedTime.DeviceTestShift = TimeSpan.Zero;
            UnbiasedTime.StopFollowingFrames();
        }
    }

#pragma warning disable CA2255 // tests must never ask a time server outside this machine
    [ModuleInitializer]
    internal static void NoOutsideNetworkTime() => UnbiasedTime.NetworkTimeHost = "";
#pragma warning restore CA2255
}
