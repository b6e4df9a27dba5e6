using System.Diagnostics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>Finds a sans face for each script through fontconfig (<c>fc-match</c>); null when there is none.</summary>
public static class SystemFonts
{
    public static string? Find(TextScript script)
    {
        var language = script switch
        {
            TextScript.Cyrillic => "ru",
            TextScript.Arabic => "ar",
            TextScript.Cjk => "zh-cn",
            _ => "en",
        };
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Fixed arguments, no shell: nothing from outside reaches the command line.
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add($"sans-serif:lang={language}");
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var file = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
