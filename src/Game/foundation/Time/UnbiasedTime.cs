using Korvane.Engine;

/// <summary>
/// A wall clock that resists changes of the device clock: the device time minus an offset in seconds,
/// from a network-time query when one has succeeded. Each session start or resume queries again on a
/// background thread; a corrupted answer is retried a second later, a few times at most.
/// </summary>
public sealed class UnbiasedTime : SceneSingleton<UnbiasedTime>
{
    public const int MaxCorruptedRetries = 5;

    // Seams for the loopback tests; the game uses the standard port and delays.
    internal static int Port = 123;
    internal static int TimeoutMilliseconds = 5000;
    internal static int RetryDelayMilliseconds = 1000;

    // Off Android there is no native time component, so this stays 0.
    private long _timeOffset;

    // Published as one reference so a reader sees the presence and the value together.
    private volatile NetworkOffset? _ntpTimeOffset = new(0);
    private volatile Thread? _socketThread;
    private int _retryChain;

    /// <summary>The time server's host; null takes the one in the game settings, empty turns queries off.</summary>
    public static string? NetworkTimeHost { get; set; }

    public static DateTime UtcNow => DeviceUtcNow.AddSeconds(-CurrentOffset()) + TestShift;

    public static DateTime Now => DeviceNow.AddSeconds(-CurrentOffset()) + TestShift;

    /// <summary>Moves the trusted clock for tests that cross a day or an expiry; zero in the game.</summary>
    internal static TimeSpan TestShift { get; set; }

    /// <summary>Turns the device clock for tests (a player who sets the phone's time); zero in the game.</summary>
    internal static TimeSpan DeviceTestShift { get; set; }

    // Headless runs step fixed 1/60 s frames far faster than real time; there the device clock follows
    // the frames from the run's start, so a wait on the clock lasts the play time it lasts a player.
    private static Runtime? _framesRuntime;
    private static DateTime _framesStart;

    /// <summary>From now on, while this runtime is the current one, the device clock advances with its unscaled frame time.</summary>
    public static void FollowFrames(Runtime runtime)
    {
        _framesStart = DeviceUtc() - TimeSpan.FromSeconds(runtime.Clock.UnscaledTime);
        _framesRuntime = runtime;
    }

    /// <summary>Back to the device's own clock, and the runtime followed let go (a test host starting anew).</summary>
    internal static void StopFollowingFrames() => _framesRuntime = null;

    // The one place the game reads the device clock. The device's own times are only for what the
    // device itself keeps to its clock (local notifications, the pause timer); everything else takes
    // the corrected ones.
    public static DateTime DeviceUtcNow => DeviceUtc() + DeviceTestShift;

#pragma warning disable RS0030
    public static DateTime DeviceNow => (_framesRuntime is null ? DateTime.Now : DeviceUtc().ToLocalTime()) + DeviceTestShift;

    private static DateTime DeviceUtc() =>
        _framesRuntime is { } runtime && ReferenceEquals(Runtime.Current, runtime)
            ? _framesStart.AddSeconds(runtime.Clock.UnscaledTime)
            : DateTime.UtcNow;
#pragma warning restore RS0030

    internal bool HasNetworkOffset => _ntpTimeOffset is not null;

    private static double CurrentOffset()
    {
        // Without a running game (a tool, a test of plain data) there is no session: the device clock applies.
        if (Runtime.Current is null)
            return 0;
        var instance = Instance;
        return instance._ntpTimeOffset is { } ntp ? ntp.Seconds : instance._timeOffset;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        SessionStart();
    }

    protected override void OnAppPaused(bool paused)
    {
        if (paused)
            SessionEnd();
        else
            SessionStart();
    }

    protected override void OnAppQuitting()
    {
        SessionEnd();
        // The query thread is a background thread and never delays the exit; just end its retries.
        Interlocked.Increment(ref _retryChain);
    }

    public void SessionStart()
    {
        UpdateTimeOffset();
        UpdateNetworkTimeOffset();
    }

    public void SessionEnd()
    {
    }

    /// <summary>Re-reads the native time component's offset (there is none off Android).</summary>
    public void UpdateTimeOffset()
    {
    }

    /// <summary>Starts a new query thread; one still running from an earlier start is left alone.</summary>
    public void UpdateNetworkTimeOffset()
    {
        var host = NetworkTimeHost ?? GameSettings.NetworkTimeHost;
        if (string.IsNullOrEmpty(host))
            return;
        // A new session starts a new retry chain; the retries of the old one stop.
        var chain = Interlocked.Increment(ref _retryChain);
        StartQuery(host, chain, 0);
    }

    /// <summary>Waits for the latest query thread and the retries it hands over to (tests).</summary>
    internal void WaitForQueries()
    {
        for (var thread = _socketThread; thread is not null; thread = _socketThread)
        {
            thread.Join();
            if (ReferenceEquals(thread, _socketThread))
                return;
        }
    }

    private void StartQuery(string host, int chain, int attempt)
    {
        var thread = new Thread(() => NtpImpl(host, chain, attempt)) { IsBackground = true, Name = "Network time" };
        // Published once started: a waiter must never join a thread that has not begun.
        thread.Start();
        _socketThread = thread;
    }

    private void NtpImpl(string host, int chain, int attempt)
    {
        ulong milliseconds;
        try
        {
            milliseconds = SntpExchange.Query(host, Port, TimeoutMilliseconds);
        }
        catch (Exception)
        {
            // No network, an unknown name or a time-out: the native offset applies until a later session.
            _ntpTimeOffset = null;
            return;
        }

        if (milliseconds == 0)
        {
            _ntpTimeOffset = null;
            UpdateTimeOffset();
            Log.Error("Received corrupted packet");
            if (attempt >= MaxCorruptedRetries)
                return;
            Thread.Sleep(RetryDelayMilliseconds);
            if (Volatile.Read(ref _retryChain) == chain)
                StartQuery(host, chain, attempt + 1);
            return;
        }

        var networkTime = SntpExchange.Epoch.AddMilliseconds(milliseconds);
        _ntpTimeOffset = new NetworkOffset((long)(DeviceUtcNow - networkTime).TotalSeconds);
    }

    private sealed record NetworkOffset(long Seconds);
}
