using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>
/// The formats of labels that show changing numbers (countdowns, progress bars), each read once and kept:
/// their texts are then made without boxing the numbers at every change. A label's few formats come from
/// its page's data.
/// </summary>
internal static class LabelFormats
{
    private static readonly ConcurrentDictionary<string, CompositeFormat> Read = new(StringComparer.Ordinal);

    public static CompositeFormat Parsed(string format) => Read.GetOrAdd(format, static f => CompositeFormat.Parse(f));

    // Longer texts (none of the data's formats) are made as strings.
    private const int ShownOnStack = 128;

    /// <summary>Shows the format with its value as <paramref name="provider"/> formats it, written into the label.</summary>
    public static void Show<T0>(Label label, IFormatProvider? provider, string format, T0 arg0)
    {
        Span<char> text = stackalloc char[ShownOnStack];
        if (text.TryWrite(provider, Parsed(format), out var length, arg0))
            label.SetText(text[..length]);
        else
            label.Text = string.Format(provider, Parsed(format), arg0);
    }

    /// <summary>Shows the format with its numbers, as <see cref="string.Format(IFormatProvider, CompositeFormat, object[])"/> reads, written into the label.</summary>
    public static void Show<T0, T1>(Label label, string format, T0 arg0, T1 arg1)
    {
        Span<char> text = stackalloc char[ShownOnStack];
        if (text.TryWrite(CultureInfo.InvariantCulture, Parsed(format), out var length, arg0, arg1))
            label.SetText(text[..length]);
        else
            label.Text = string.Format(CultureInfo.InvariantCulture, Parsed(format), arg0, arg1);
    }

    /// <inheritdoc cref="Show{T0, T1}"/>
    public static void Show<T0, T1, T2>(Label label, string format, T0 arg0, T1 arg1, T2 arg2)
    {
        Span<char> text = stackalloc char[ShownOnStack];
        if (text.TryWrite(CultureInfo.InvariantCulture, Parsed(format), out var length, arg0, arg1, arg2))
            label.SetText(text[..length]);
        else
            label.Text = string.Format(CultureInfo.InvariantCulture, Parsed(format), arg0, arg1, arg2);
    }
}
