using System.Collections.Concurrent;
using System.Text;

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
}
