using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Korvane.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system about once a second, in the time a frame waits
/// for its turn. The software renderer compiles its drawing code as new kinds of draws turn up and
/// the fonts are rasterised again as new characters do; glibc keeps what they free inside its heap
/// and returns it only when asked (measured: 7-16 MB at a time in the window's first half minute,
/// 0.5-4 ms an ask). Only on Linux with glibc; elsewhere it does nothing.
/// </summary>
internal sealed class NativeHeap
{
    private static readonly long Interval = Stopwatch.Frequency;
    private long _last;
    private bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Trims if a second has passed since the last trim.</summary>
    public void TrimIfDue()
    {
        var now = Stopwatch.GetTimestamp();
        if (_unavailable || now - _last < Interval)
            return;
        _last = now;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): nothing to ask.
            _unavailable = true;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
