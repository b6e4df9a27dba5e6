using System.Runtime.InteropServices;

namespace Korvane.Desktop;

/// <summary>
/// The OpenGL renderer the window got. A software renderer draws multisampled frames at about half
/// the speed, so only a hardware one gets the window made again with multisampling.
/// </summary>
public static class GraphicsRenderer
{
    private const int GlRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetStringFunction(int name);

    private static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>The current context's renderer name, or null when it can't be asked.</summary>
    public static string? CurrentName()
    {
        if (Export("glGetString") is not { } export)
            return null;
        var getString = Marshal.GetDelegateForFunctionPointer<GetStringFunction>(export);
        var text = getString(GlRenderer);
        return text == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(text);
    }

    /// <summary>An OpenGL function of the system's library, or null where none is found.</summary>
    internal static IntPtr? Export(string function)
    {
        foreach (var library in Libraries)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, function, out var export))
                return export;
        }
        return null;
    }

    public static bool IsSoftware(string? name) =>
        name is not null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("software", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Holds a connection to the X server while the window is made again: an X server with no client
    /// left resets itself and refuses the next window for a moment. Elsewhere it does nothing.
    /// </summary>
    public static IDisposable HoldDisplay() => new DisplayHold();

    private sealed class DisplayHold : IDisposable
    {
        private IntPtr _display;

        public DisplayHold()
        {
            if (!OperatingSystem.IsLinux())
                return;
            try
            {
                _display = XOpenDisplay(IntPtr.Zero);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _display = IntPtr.Zero;
            }
        }

        public void Dispose()
        {
            if (_display != IntPtr.Zero)
                XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
