/*
 * Stores a duration as ticks and reads it from content text. Read hands the node's text to Parse,
 * which takes text with a colon as one clock value and otherwise adds up the space-separated parts
 * that ParseUnit converts. Text that fits neither form ends in a FormatException.
 */
using System.Globalization;
using Korvane.Engine;

/// <summary>
/// A duration the content can store: a count of 100-nanosecond ticks. Content writes it as text:
/// units ("90s", "10m", "1d 12h", "250ms") or a clock form ("01:30:00", "2.00:00:00").
/// </summary>
public class SerializableTimeSpan : IContentReadable
{
    private const string Expected = "a duration such as 90s, 10m, 1d 12h or 01:30:00";

    [Data] private long _ticks;

    public SerializableTimeSpan()
    {
    }

    public SerializableTimeSpan(TimeSpan timeSpan) => _ticks = timeSpan.Ticks;

    public long Ticks => _ticks;

    public static implicit operator TimeSpan(SerializableTimeSpan value) => new(value._ticks);

    public static implicit operator SerializableTimeSpan(TimeSpan value) => new(value);

    public void Read(ContentNode node) =>
        _ticks = Parse(node.Text ?? throw new FormatException("expected " + Expected)).Ticks;

    public static TimeSpan Parse(string text)
    {
        text = text.Trim();
        if (text.Contains(':', StringComparison.Ordinal))
        {
            // A clock with a leading minus parses well, so the comparison with zero is what
            // rejects it.
            return TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out var clock) && clock >= TimeSpan.Zero
                ? clock
                : throw new FormatException($"expected {Expected}, got '{text}'");
        }
        var total = TimeSpan.Zero;
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            throw new FormatException($"expected {Expected}, got '{text}'");
        // "1d 12h" adds 24 and 12 hours to 36; a repeated unit simply adds again.
        foreach (var part in parts)
            total += ParseUnit(part, text);
        return total;
    }

    private static TimeSpan ParseUnit(string part, string whole)
    {
        // Steps back over the trailing letters: "250ms" stops at 3, giving "250" and "ms". A bare
        // "90" leaves an empty unit, which the switch rejects.
        var unitStart = part.Length;
        while (unitStart > 0 && char.IsLetter(part[unitStart - 1]))
            unitStart--;
        // Only digits and a decimal point pass: "1.5h" gives 90 minutes, while "-5s" throws
        // because no sign is allowed.
        if (!double.TryParse(part.AsSpan(0, unitStart), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount))
            throw new FormatException($"expected {Expected}, got '{whole}'");
        return part[unitStart..] switch
        {
            "d" => TimeSpan.FromDays(amount),
            "h" => TimeSpan.FromHours(amount),
            "m" => TimeSpan.FromMinutes(amount),
            "s" => TimeSpan.FromSeconds(amount),
            "ms" => TimeSpan.FromMilliseconds(amount),
            _ => throw new FormatException($"expected {Expected}, got '{whole}'"),
        };
    }

    public override string ToString() => new TimeSpan(_ticks).ToString();
}
