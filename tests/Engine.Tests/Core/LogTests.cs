/*
 * Checks the path of a log line from the static Log to its sinks, and how the file sink formats,
 * filters and survives failure. Tests that go through Log add a sink, log, and remove it in a
 * finally block, because sinks are shared by the whole process and would otherwise keep receiving
 * lines from other tests. The file sink tests mostly write entries to the sink directly, so no
 * foreign lines can get into the file.
 */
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
            // The context may be a scene object or a component on it; both are recorded under the
            // object's name, Speaker.
            Log.Warning("log-test warning", context.SceneObject);
            Log.Error("log-test error", context);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        // The sink is gone by now, so this line must be missing from the exact list of three
        // compared below.
        Log.Error("log-test after removal");

        // Other tests log in parallel into every sink: look only at ours.
        var ours = sink.Entries.Where(e => e.Message.StartsWith("log-test", StringComparison.Ordinal)).ToArray();
        Assert.Equal(
            [new LogEntry(LogLevel.Info, "log-test info", null),
             new LogEntry(LogLevel.Warning, "log-test warning", "Speaker"),
             new LogEntry(LogLevel.Error, "log-test error", "Speaker")],
            ours);
        Assert.True(sink.Contains(LogLevel.Warning, "log-test warning"));
        // The message exists but at another level: Contains must match both.
        Assert.False(sink.Contains(LogLevel.Error, "log-test warning"));
        Assert.Contains("log-test error", sink.Messages(LogLevel.Error));
        sink.Clear();
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void A_debug_line_built_from_parts_reaches_a_sink_that_writes_debug_lines()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var count = 3;
            string[] arguments = ["a", "b"];
            // The format 00 turns 3 into 03, which shows that format strings in the parts are
            // honoured.
            Log.Debug($"log-test native call {count:00} ({string.Join(", ", arguments)})");
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.True(sink.Contains(LogLevel.Debug, "log-test native call 03 (a, b)"));
    }

    [Fact]
    public void An_info_line_made_of_parts_reads_in_every_sink_as_its_string_would()
    {
        var file = new StringWriter();
        using var written = new FileLogSink(file, "memory.log");
        var captured = new CapturingLogSink();
        var context = SceneObject.CreateDetached("Speaker").AddComponent<Speaker>();
        var x = 28.25f;
        // The same text built as an ordinary string is the yardstick. It mixes a string, a
        // formatted float, a padded number and an enum, so each kind of part is compared.
        var expected = $"log-test block {"Meadow01"} at x {x:0.#}, {3,4} {LogLevel.Warning}";
        Log.AddSink(written);
        Log.AddSink(captured);
        try
        {
            Log.Info($"log-test block {"Meadow01"} at x {x:0.#}, {3,4} {LogLevel.Warning}", context);
            // Without a context the file line has no name in brackets and the captured entry holds
            // null.
            Log.Info($"log-test block {"Meadow01"} at x {x:0.#}, {3,4} {LogLevel.Warning}");
        }
        finally
        {
            Log.RemoveSink(written);
            Log.RemoveSink(captured);
        }

        // File lines begin with the level, so they are picked by Contains; the captured messages
        // further down carry no prefix and can use StartsWith.
        var lines = file.ToString().Split(Environment.NewLine).Where(l => l.Contains("log-test block", StringComparison.Ordinal));
        Assert.Equal(["[Info] " + expected + " (Speaker)", "[Info] " + expected], lines);
        Assert.Equal([new LogEntry(LogLevel.Info, expected, "Speaker"), new LogEntry(LogLevel.Info, expected, null)],
            captured.Entries.Where(e => e.Message.StartsWith("log-test block", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_file_sink_appends_whole_lines()
    {
        // The folder does not exist yet and is not made here: the sink has to create it. The fresh
        // GUID keeps parallel runs apart.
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
            // A second sink on the same path must add to the file, not truncate it.
            using (var again = new FileLogSink(path))
                again.Write(new LogEntry(LogLevel.Error, "third", null));
            Assert.Equal(["[Warning] first (Ctx)", "[Info] second", "[Error] third"], ReadShared(path));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void Debug_lines_reach_a_file_only_when_its_sink_asks_for_them()
    {
        var path = Path.Combine(Path.GetTempPath(), "korvane-log-" + Guid.NewGuid().ToString("N"), "game.log");
        try
        {
            // Left at its default, the minimum level drops Debug and lets Info through.
            using (var quiet = new FileLogSink(path))
            {
                quiet.Write(new LogEntry(LogLevel.Debug, "hidden", null));
                quiet.Write(new LogEntry(LogLevel.Info, "shown", null));
            }
            using (var verbose = new FileLogSink(path) { MinimumLevel = LogLevel.Debug })
                verbose.Write(new LogEntry(LogLevel.Debug, "asked for", null));
            Assert.Equal(["[Info] shown", "[Debug] asked for"], ReadShared(path));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void A_file_sink_on_a_full_disk_says_so_once_on_the_console_and_goes_quiet()
    {
        var console = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer is kept and put back even
        // when an assertion fails.
        var before = Console.Error;
        Console.SetError(console);
        try
        {
            // The device that is always full; the writer flushes every line, so each write meets it.
            using var sink = new FileLogSink(new StreamWriter(new FullStream()) { AutoFlush = true }, "/full/korvane.log");
            sink.Write(new LogEntry(LogLevel.Info, "one", null));
            // The first write has already failed, so this one must add no second notice, though it
            // is an error.
            sink.Write(new LogEntry(LogLevel.Error, "two", null));
            Assert.True(sink.Failed);
        }
        finally
        {
            Console.SetError(before);
        }
        var said = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["The log file '/full/korvane.log' can't be written (No space left on device); the game goes on without it."], said);
    }

    [Fact]
    public void A_sink_that_throws_never_reaches_the_code_that_logged()
    {
        var broken = new ThrowingSink();
        Log.AddSink(broken);
        try
        {
            // An exception escaping from the sink would surface here and fail the test.
            Log.Error("log-test while handling a fault");
        }
        finally
        {
            Log.RemoveSink(broken);
        }
        Assert.True(broken.Tried);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public bool Tried;

        public void Write(in LogEntry entry)
        {
            // Set before the throw, so the test can tell a swallowed exception from a sink that
            // was not called.
            Tried = true;
            throw new IOException("disk gone");
        }
    }

    /// <summary>A stream that takes nothing, as a full disk does.</summary>
    private sealed class FullStream : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        /// <summary>
        /// The base class routes span writes to this overload too, so the writer's flush ends up
        /// here. The message is the one expected inside the console notice.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
    }

    private static string[] ReadShared(string path)
    {
        // Sharing read and write lets the file be opened while the sink still holds it for
        // writing; a stricter share mode can be refused.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private sealed class Speaker : Component;
}
