using Korvane.Engine;

namespace Korvane.Engine.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void A_capturing_sink_keeps_level_message_and_context_until_removed()
    {
        var sink = new CapturingLogSink();
        var context = SceneObject.CreateDetached("Speaker").AddComponent<Speaker>();
        Log.AddSink(sink);
        try
        {
            Log.Info("log-test info");
            Log.Warning("log-test warning", context.SceneObject);
            Log.Error("log-test error", context);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Log.Error("log-test after removal");

        // Other tests log in parallel into every sink: look only at ours.
        var ours = sink.Entries.Where(e => e.Message.StartsWith("log-test", StringComparison.Ordinal)).ToArray();
        Assert.Equal(
            [new LogEntry(LogLevel.Info, "log-test info", null),
             new LogEntry(LogLevel.Warning, "log-test warning", "Speaker"),
             new LogEntry(LogLevel.Error, "log-test error", "Speaker")],
            ours);
        Assert.True(sink.Contains(LogLevel.Warning, "log-test warning"));
        Assert.False(sink.Contains(LogLevel.Error, "log-test warning"));
        Assert.Contains("log-test error", sink.Messages(LogLevel.Error));
        sink.Clear();
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void The_file_sink_appends_whole_lines()
    {
        var path = Path.Combine(Path.GetTempPath(), "korvane-log-" + Guid.NewGuid().ToString("N"), "game.log");
        try
        {
            using (var sink = new FileLogSink(path))
            {
                sink.Write(new LogEntry(LogLevel.Warning, "first", "Ctx"));
                sink.Write(new LogEntry(LogLevel.Info, "second", null));
                // Flushed per line: readable while the game still runs.
                Assert.Equal(["[Warning] first (Ctx)", "[Info] second"], ReadShared(path));
            }
            using (var again = new FileLogSink(path))
                again.Write(new LogEntry(LogLevel.Error, "third", null));
            Assert.Equal(["[Warning] first (Ctx)", "[Info] second", "[Error] third"], ReadShared(path));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    private static string[] ReadShared(string path)
    {
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private sealed class Speaker : Component;
}
