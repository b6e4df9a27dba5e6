/*
 * Chooses a font file by running fontconfig's command-line tools. Find takes fc-match's best sans
 * face if its reported languages cover the script, and otherwise the first file fc-list gives for
 * the language. Run starts each tool and answers null when it cannot be started or fails. Nothing
 * is cached, so each call starts one or two processes.
 */
using System.Diagnostics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>Finds a sans face for each script through fontconfig (<c>fc-match</c>); null when there is none.</summary>
public static class SystemFonts
{
    public static string? Find(TextScript script)
    {
        // Used to check and list coverage, while the second code steers the match. They differ
        // only for Cjk, where "zh" also accepts entries such as "zh-cn".
        var primary = script switch
        {
            TextScript.Cyrillic => "ru",
            TextScript.Arabic => "ar",
            TextScript.Cjk => "zh",
            _ => "en",
        };
        var language = script switch
        {
            TextScript.Cyrillic => "ru",
            TextScript.Arabic => "ar",
            TextScript.Cjk => "zh-cn",
            _ => "en",
        };
        // fc-match answers its best face even when that face lacks the script: then take one that has it.
        var matched = Run("fc-match", "-f", "%{file}|%{lang}", $"sans-serif:lang={language}");
        if (matched is null)
            return null;
        // From "a.ttf|en|ru" this takes "a.ttf" and "|en|ru|"; the outer bars let the first and
        // last entries match as whole codes.
        var bar = matched.IndexOf('|', StringComparison.Ordinal);
        var file = bar < 0 ? matched : matched[..bar];
        var languages = bar < 0 ? "" : "|" + matched[(bar + 1)..] + "|";
        if (languages.Contains("|" + primary + "|", StringComparison.Ordinal) || languages.Contains("|" + primary + "-", StringComparison.Ordinal))
            return File.Exists(file) ? file : null;
        var covering = Run("fc-list", "-f", "%{file}\n", $":lang={primary}");
        var first = covering?.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        // Falls back to fc-match's face even though it did not report the language, and to null
        // only if that file is missing too.
        return first is not null && File.Exists(first) ? first : File.Exists(file) ? file : null;
    }

    private static string? Run(string command, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(command)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Fixed arguments, no shell: nothing from outside reaches the command line.
            foreach (var argument in arguments)
                start.ArgumentList.Add(argument);
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            // A successful run that prints nothing gives an empty string, not null.
            return process.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
