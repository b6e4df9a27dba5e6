using System.Globalization;

/// <summary>
/// The stored 64-bit form of a date-time: ticks in bits 0-61, the kind in bits 62-63, local values
/// as their UTC ticks. It is the platform's own binary form, so the platform reads and writes it.
/// </summary>
internal static class DateTimeForm
{
    public static bool TryRead(long word, out DateTime value)
    {
        try
        {
            value = DateTime.FromBinary(word);
            return true;
        }
        catch (ArgumentException)
        {
            value = default;
            return false;
        }
    }

    public static string ToDecimalText(DateTime value) => value.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the decimal text form; anything that is not a valid form gives the default.</summary>
    public static DateTime FromDecimalText(string? text, DateTime defaultValue) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var word) && TryRead(word, out var value)
            ? value
            : defaultValue;
}
