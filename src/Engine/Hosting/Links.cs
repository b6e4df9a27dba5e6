using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>Opens web links in the system browser: http and https only, never through a shell.</summary>
public static class Links
{
    /// <summary>What opens a checked address; hosts and tests replace it.</summary>
    public static Action<Uri> Opener { get; set; } = OpenWithSystem;

    /// <summary>False (and logged) for anything that is not an absolute http or https address.</summary>
    public static bool TryOpen(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not opening '{address}': only http and https links are opened");
            return false;
        }
        Opener(uri);
        return true;
    }

    private static void OpenWithSystem(Uri uri)
    {
        var start = OperatingSystem.IsWindows() ? new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler" } }
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open")
            : new ProcessStartInfo("xdg-open");
        start.UseShellExecute = false;
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Couldn't open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
