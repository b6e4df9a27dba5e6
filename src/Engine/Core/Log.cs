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

    /// <summary>A line given as its text, valid for the call only: a sink that writes it as it stands makes no string for it.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message, string? context) => Write(new LogEntry(level, message.ToString(), context));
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

    /// <summary>An info line put together in a pooled buffer: the console and the log file write it without a string made for it.</summary>
    public static void Info(ref LogLine message, object? context = null)
    {
        Write(LogLevel.Info, message.Text, context);
        message.Clear();
    }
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

    public static void Write(LogLevel level, ReadOnlySpan<char> message, object? context = null)
    {
        var described = DescribeContext(context);
        lock (SinksLock)
        {
            foreach (var sink in Sinks)
            {
                try
                {
                    sink.Write(level, message, described);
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

/// <summary>A line's parts formatted as a string of them would be, into a pooled buffer.</summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    private DefaultInterpolatedStringHandler _text;

    public LogLine(int literalLength, int formattedCount) => _text = new DefaultInterpolatedStringHandler(literalLength, formattedCount);

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

    public void AppendFormatted<T>(T value, int alignment) => _text.AppendFormatted(value, alignment);

    public void AppendFormatted<T>(T value, int alignment, string? format) => _text.AppendFormatted(value, alignment, format);

    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    public void AppendFormatted(ReadOnlySpan<char> value) => _text.AppendFormatted(value);

    /// <summary>What was put together; valid until <see cref="Clear"/>.</summary>
    public ReadOnlySpan<char> Text => _text.Text;

    /// <summary>Gives the buffer back.</summary>
    public void Clear() => _text.Clear();
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message, entry.Context);

    public void Write(LogLevel level, ReadOnlySpan<char> message, string? context)
    {
        if (level < MinimumLevel)
            return;
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        LogFormat.WriteLine(writer, level, message, context);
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

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message, entry.Context);

    public void Write(LogLevel level, ReadOnlySpan<char> message, string? context)
    {
        if (_failed || level < MinimumLevel)
            return;
        try
        {
            LogFormat.WriteLine(_writer, level, message, context);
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
    public static void WriteLine(TextWriter writer, in LogEntry e) => WriteLine(writer, e.Level, e.Message, e.Context);

    public static void WriteLine(TextWriter writer, LogLevel logLevel, ReadOnlySpan<char> message, string? context)
    {
        if ((uint)logLevel >= (uint)Levels.Length)
        {
            writer.WriteLine(Line(new LogEntry(logLevel, message.ToString(), context)));
            return;
        }
        var level = Levels[(int)logLevel];
        var length = level.Length + message.Length + (context is null ? 0 : context.Length + 3);
        var buffer = System.Buffers.ArrayPool<char>.Shared.Rent(length);
        try
        {
            var line = buffer.AsSpan(0, length);
            level.CopyTo(line);
            var at = level.Length;
            message.CopyTo(line[at..]);
            at += message.Length;
            if (context is not null)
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
