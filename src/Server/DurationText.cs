/*
 * Reads a number with a one-letter unit first and leaves everything else to TimeSpan's own format,
 * accepting positive durations only.
 */
using System.Globalization;

namespace Korvane.Server;

/// <summary>Durations on the command line: 90s, 30m, 6h, 1d, or hh:mm:ss.</summary>
internal static class DurationText
{
    public static bool TryParse(string text, out TimeSpan value)
    {
        value = default;
        if (text.Length >= 2 && double.TryParse(text[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) && amount > 0)
        {
            // 1.5h gives 90 minutes; an unknown unit gives zero and falls through.
            value = text[^1] switch
            {
                's' => TimeSpan.FromSeconds(amount),
                'm' => TimeSpan.FromMinutes(amount),
                'h' => TimeSpan.FromHours(amount),
                'd' => TimeSpan.FromDays(amount),
                _ => default,
            };
            if (value > TimeSpan.Zero)
                return true;
        }
        // A bare 6 means six days here.
        return TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out value) && value > TimeSpan.Zero;
    }
}
