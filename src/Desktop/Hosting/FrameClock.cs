using System.Diagnostics;

namespace Korvane.Desktop;

/// <summary>
/// Paces the window to its frame rate and times each frame: its own work (the game's update and
/// building and submitting the draw) apart from the present (the swap, where a software renderer
/// also rasterises) and the wait for the next frame's turn. It can keep every frame's times after
/// the first few, for the bench and for anyone timing the window.
/// </summary>
public sealed class FrameClock
{
    private readonly long _period;
    private long _frameStart;
    private long _due;
    private long _presentStart;
    private long _presentTicks;
    private long _drawBytes;
    private int _zeroByteDraws;
    private long _frameDrawBytes;
    private long _drawStartBytes;
    private float[] _work = [];
    private float[] _present = [];
    private int _skip;
    // The longest frame's work among the skipped first ones (the launcher and the scene switch).
    private double _startWorstMs;
    private long _recordStart;
    private long _recordEnd;
    private long _recordStartBytes;
    private long _recordEndBytes;
    // The window's own thread, the game's, apart from the others (the server's, the runtime's).
    private long _recordStartThreadBytes;
    private long _recordEndThreadBytes;

    public FrameClock(int framesPerSecond) =>
        _period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;

    /// <summary>Frames recorded so far (see <see cref="Record"/>).</summary>
    public int Recorded { get; private set; }

    /// <summary>Keep the times of up to <paramref name="frames"/> frames, after skipping the first <paramref name="skip"/>.</summary>
    public void Record(int skip, int frames)
    {
        _skip = skip;
        _work = new float[frames];
        _present = new float[frames];
        Recorded = 0;
    }

    public void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        _presentTicks = 0;
        _frameDrawBytes = 0;
        if (_skip == 0 && Recorded == 0 && _work.Length > 0)
        {
            _recordStart = _frameStart;
            _recordStartBytes = GC.GetTotalAllocatedBytes(precise: true);
            _recordStartThreadBytes = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    /// <summary>The draw path starts (the backend's draw); with <see cref="EndDraw"/> it counts the draw's own bytes.</summary>
    public void BeginDraw() => _drawStartBytes = GC.GetAllocatedBytesForCurrentThread();

    public void EndDraw() => _frameDrawBytes += GC.GetAllocatedBytesForCurrentThread() - _drawStartBytes;

    public void BeginPresent() => _presentStart = Stopwatch.GetTimestamp();

    public void EndPresent() => _presentTicks += Stopwatch.GetTimestamp() - _presentStart;

    /// <summary>Ends the frame's timing, then waits until the next frame is due.</summary>
    public void EndFrame()
    {
        var end = Stopwatch.GetTimestamp();
        if (_skip > 0)
        {
            _skip--;
            _startWorstMs = Math.Max(_startWorstMs, (end - _frameStart - _presentTicks) * 1000.0 / Stopwatch.Frequency);
        }
        else if (Recorded < _work.Length)
        {
            _work[Recorded] = (float)((end - _frameStart - _presentTicks) * 1000.0 / Stopwatch.Frequency);
            _present[Recorded] = (float)(_presentTicks * 1000.0 / Stopwatch.Frequency);
            _drawBytes += _frameDrawBytes;
            if (_frameDrawBytes == 0)
                _zeroByteDraws++;
            Recorded++;
        }
        if (_period == 0)
            return;
        var now = Stopwatch.GetTimestamp();
        _due = NextDue(_due, now, _period);
        var wait = _due - now;
        if (wait > 0)
            Raylib_cs.Raylib.WaitTime((double)wait / Stopwatch.Frequency);
        // The wait belongs to the stretch: frames per second count it.
        if (Recorded == _work.Length && _work.Length > 0 && _recordEnd == 0)
        {
            _recordEnd = Stopwatch.GetTimestamp();
            _recordEndBytes = GC.GetTotalAllocatedBytes(precise: true);
            _recordEndThreadBytes = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    /// <summary>What the recorded frames took; null until every asked-for frame was recorded.</summary>
    public FrameSummary? Summary()
    {
        if (Recorded == 0 || Recorded < _work.Length || _recordEnd == 0)
            return null;
        var seconds = (double)(_recordEnd - _recordStart) / Stopwatch.Frequency;
        return new FrameSummary(
            Recorded,
            Percentile(_work, 0.5),
            Percentile(_work, 0.95),
            _work.Max(),
            Percentile(_present, 0.5),
            Recorded / seconds,
            (double)(_recordEndBytes - _recordStartBytes) / Recorded,
            (double)(_recordEndThreadBytes - _recordStartThreadBytes) / Recorded,
            (double)_drawBytes / Recorded,
            100.0 * _zeroByteDraws / Recorded,
            _startWorstMs);
    }

    /// <summary>
    /// When the frame ending at <paramref name="now"/> is due, after one due at <paramref name="previous"/> (0: none yet).
    /// Frames are due on a fixed beat, so a long frame is made up by the next ones waiting less; a debt
    /// of more than a frame is let go rather than run off in a burst.
    /// </summary>
    internal static long NextDue(long previous, long now, long period)
    {
        var due = previous == 0 ? now : previous + period;
        return now - due > period ? now : due;
    }

    internal static double Percentile(float[] values, double share)
    {
        var sorted = (float[])values.Clone();
        Array.Sort(sorted);
        var at = Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[at];
    }
}

/// <param name="WorkMs">a frame's own work, median</param>
/// <param name="WorkHighMs">95th percentile of it</param>
/// <param name="PresentMs">the swap, median</param>
/// <param name="FramesPerSecond">over the whole stretch, waits included</param>
/// <param name="FrameBytes">allocated per frame on every thread</param>
/// <param name="GameThreadFrameBytes">of it, on the window's thread (the game's)</param>
/// <param name="DrawBytes">allocated per frame by the draw path</param>
/// <param name="ZeroByteDrawsPercent">the share of frames whose draw allocated nothing</param>
/// <param name="StartWorstWorkMs">the longest frame's own work among the skipped first frames</param>
public sealed record FrameSummary(int Frames, double WorkMs, double WorkHighMs, double WorstWorkMs, double PresentMs, double FramesPerSecond, double FrameBytes, double GameThreadFrameBytes, double DrawBytes, double ZeroByteDrawsPercent, double StartWorstWorkMs);
