using System.Runtime.CompilerServices;

namespace Korvane.Engine;

// Debug lines (calls to the native part, each kill) are for chasing a fault: sinks drop them unless asked.
public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, string? Context);

public interface ILogSink
{
    void Write(in LogEntry entry);

    /// <summary>The lowest level it writes; read once, as it is added.</summary>
    LogLevel MinimumLevel => LogLevel.Debug;
}

/// <summary>The engine log: every message goes to all registered sinks.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = [];
    private static readonly Lock SinksLock = new();

    public static void AddSink(ILogSink sink)
    {
        lock (SinksLock)
        {
            Sinks.Add(sink);
            WantsDebug = Sinks.Exists(static s => s.MinimumLevel <= LogLevel.Debug);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (SinksLock)
        {
            Sinks.Remove(sink);
            WantsDebug = Sinks.Exists(static s => s.MinimumLevel <= LogLevel.Debug);
        }
    }

    /// <summary>Whether some sink writes debug lines; while none does, a debug line's text is never built.</summary>
    public static bool WantsDebug { get; private set; }

    public static void Debug(string message, object? context = null) => Write(LogLevel.Debug, message, context);

    /// <summary>A debug line built only while some sink writes debug lines (native calls and kills come many a frame).</summary>
    public static void Debug([InterpolatedStringHandlerArgument] ref DebugLine message, object? context = null)
    {
        if (message.Wanted)
            Write(LogLevel.Debug, message.ToStringAndClear(), context);
    }
    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message, DescribeContext(context));
        lock (SinksLock)
        {
            foreach (var sink in Sinks)
            {
                // Logging must never be what breaks the game, least of all while a fault is handled.
                try
                {
                    sink.Write(entry);
                }
                catch (Exception)
                {
                }
            }
        }
    }

    private static string? DescribeContext(object? context) => context switch
    {
        null => null,
        SceneObject o => o.Name,
        Component c => c.SceneObject.Name,
        _ => context.ToString(),
    };
}

[InterpolatedStringHandler]
public ref struct DebugLine
{
    private DefaultInterpolatedStringHandler _text;

    public DebugLine(int literalLength, int formattedCount, out bool wanted)
    {
        Wanted = wanted = Log.WantsDebug;
        if (wanted)
            _text = new DefaultInterpolatedStringHandler(literalLength, formattedCount);
    }

    public bool Wanted { get; }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    public string ToStringAndClear() => _text.ToStringAndClear();
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel)
            return;
        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        LogFormat.WriteLine(writer, entry);
    }
}

/// <summary>
/// Appends every message to a text file, flushed per line so a crash keeps the tail. A write that
/// fails (full disk, I/O error) is reported once on the console and the sink goes quiet: the game
/// plays on without its log file.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly string _path;
    private bool _failed;

    public FileLogSink(string path)
        : this(OpenAppend(path), path)
    {
    }

    internal FileLogSink(TextWriter writer, string path)
    {
        _writer = writer;
        _path = path;
    }

    public bool Failed => _failed;

    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (_failed || entry.Level < MinimumLevel)
            return;
        try
        {
            LogFormat.WriteLine(_writer, entry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _failed = true;
            try
            {
                Console.Error.WriteLine($"The log file '{_path}' can't be written ({e.Message}); the game goes on without it.");
            }
            catch (IOException)
            {
            }
        }
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The last lines could not be flushed; nothing more can be done about it.
        }
    }

    private static StreamWriter OpenAppend(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }
}

/// <summary>Keeps messages in memory so tests can assert the game's fixed log texts.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _lock = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_lock) return _entries.ToArray(); }
    }

    public void Write(in LogEntry entry)
    {
        lock (_lock) _entries.Add(entry);
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    public void Clear()
    {
        lock (_lock) _entries.Clear();
    }
}

internal static class LogFormat
{
    private static readonly string[] Levels = ["[Debug] ", "[Info] ", "[Warning] ", "[Error] "];

    public static string Line(in LogEntry e) =>
        e.Context is null ? $"[{e.Level}] {e.Message}" : $"[{e.Level}] {e.Message} ({e.Context})";

    /// <summary>
    /// As <see cref="Line"/>, put together in a pooled buffer and written as one line: every sink
    /// wrote a string of its own for every line the game logs.
    /// </summary>
    public static void WriteLine(TextWriter writer, in LogEntry e)
    {
        if ((uint)e.Level >= (uint)Levels.Length)
        {
            writer.WriteLine(Line(e));
            return;
        }
        var level = Levels[(int)e.Level];
        var length = level.Length + e.Message.Length + (e.Context is null ? 0 : e.Context.Length + 3);
        var buffer = System.Buffers.ArrayPool<char>.Shared.Rent(length);
        try
        {
            var line = buffer.AsSpan(0, length);
            level.CopyTo(line);
            var at = level.Length;
            e.Message.CopyTo(line[at..]);
            at += e.Message.Length;
            if (e.Context is { } context)
            {
                " (".CopyTo(line[at..]);
                context.CopyTo(line[(at + 2)..]);
                line[^1] = ')';
            }
            writer.WriteLine(line);
        }
        finally
        {
            System.Buffers.ArrayPool<char>.Shared.Return(buffer);
        }
    }
}
