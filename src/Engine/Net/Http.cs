using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>
/// Where the game's HTTP exchanges go. Offline until the host sets a transport: the desktop points it
/// at the game server, tests at a server of their own.
/// </summary>
public static class Http
{
    private static int _answerFrames;
    private static bool _serverBehind;

    public static IHttpTransport Transport { get; set; } = new OfflineHttpTransport();

    /// <summary>Where whole-file downloads (pictures) go; offline, with no local folder, until the host sets one.</summary>
    public static IDownloadTransport Downloads { get; set; } = new DownloadTransport(null, offline: true);

    /// <summary>
    /// When above 0, every answer is handed over this many frames after its request, so a seeded
    /// headless run repeats whatever the server's speed (<see cref="AwaitDue"/>). At 0 (window play) an
    /// answer is handed over on the first frame after it arrives, as over a real network.
    /// </summary>
    public static int AnswerFrames
    {
        get => _answerFrames;
        set
        {
            _answerFrames = value;
            _serverBehind = false;
        }
    }

    /// <summary>The time frames were held up by counted answers not yet in, and how many were (for the bench).</summary>
    public static TimeSpan AnswerWaited => Stopwatch.GetElapsedTime(0, _waitedTicks);

    public static int AnswerWaits => _waits;

    private static long _waitedTicks;
    private static int _waits;

    /// <summary>How long after its request a counted answer that is due but not yet in may hold up its frame.</summary>
    public static TimeSpan AnswerWait { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// On the frame a counted answer is due: true when it is in. One still under way holds the frame
    /// up, at most until <see cref="AnswerWait"/> after it was sent, and only while the server keeps
    /// pace: once an answer missed that, none is waited for (a server that never answers must not stall
    /// every frame) until one is in on its frame again. A late answer is then handed over on the first
    /// frame after it arrives; a request that times out fails as any other.
    /// </summary>
    public static bool AwaitDue(ValueTask<HttpExchange> exchange, long sentTimestamp)
    {
        if (exchange.IsCompleted)
        {
            _serverBehind = false;
            return true;
        }
        if (_serverBehind)
            return false;
        var left = AnswerWait - Stopwatch.GetElapsedTime(sentTimestamp);
        var waitStart = Stopwatch.GetTimestamp();
        var answered = left > TimeSpan.Zero && Wait(exchange, left);
        _waitedTicks += Stopwatch.GetTimestamp() - waitStart;
        _waits++;
        if (answered)
            return true;
        _serverBehind = true;
        return false;
    }

    // One event a waiting thread, set by the exchange's completion: a wait makes no handle of its own.
    [ThreadStatic] private static ManualResetEventSlim? _answered;
    [ThreadStatic] private static Action? _setAnswered;

    /// <summary>Blocks until the exchange is complete or the time is up; true when it is complete.</summary>
    private static bool Wait(ValueTask<HttpExchange> exchange, TimeSpan left)
    {
        var answered = _answered ??= new ManualResetEventSlim();
        var setAnswered = _setAnswered ??= answered.Set;
        var until = Stopwatch.GetTimestamp() + (long)(left.TotalSeconds * Stopwatch.Frequency);
        answered.Reset();
        // Told once: an exchange's source may take one continuation only. A wait that ran out leaves its
        // setter behind on that exchange: set late, it wakes a later wait, which finds its own exchange
        // not yet in and waits on.
        exchange.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(setAnswered);
        while (!exchange.IsCompleted)
        {
            var remaining = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), until);
            if (remaining <= TimeSpan.Zero || !answered.Wait(remaining))
                return exchange.IsCompleted;
            // Reset before the look: a set that comes after it is this exchange's own.
            answered.Reset();
        }
        return true;
    }
}
