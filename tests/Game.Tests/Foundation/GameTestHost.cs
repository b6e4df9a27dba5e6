using Korvane.Engine;

namespace Korvane.Game.Tests.Foundation;

/// <summary>A headless runtime with a fresh memory store, a captured log and the game's statics reset.</summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(int seed = 1234)
    {
        GameRandom.Seed(seed);
        GameData.Storage.ClearCaches();
        Host = new HeadlessHost();
        Log.AddSink(LogSink);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public IPreferenceStore Preferences => Runtime.Preferences;
    public CapturingLogSink LogSink { get; } = new();

    public void Step(int frames = 1) => Host.Run(frames);

    public IEnumerable<string> Errors => LogSink.Messages(LogLevel.Error);

    public void Dispose() => Log.RemoveSink(LogSink);
}
