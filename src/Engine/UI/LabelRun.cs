using System.Numerics;
using System.Runtime.InteropServices;

namespace Korvane.Engine;

/// <summary>
/// A piece of one line of a laid-out label in one style: text, or an inline sprite. The position is the
/// run's upper-left corner in the label's local space (y up); the text is already in visual order.
/// Link: the id of the link tag the run lies in, if any. <see cref="Chars"/> lie in the label's own
/// buffer (a plain one-line label's are its text): read them before the label is laid out again.
/// </summary>
public readonly record struct LabelRun(ReadOnlyMemory<char> Chars, Sprite? Sprite, Vector2 Position, float Width, float FontSize, Color Color, bool Bold, string? Link = null)
{
    /// <summary>The run's text: the label's own string where the run is the whole of it, else a copy.</summary>
    public string Text => MemoryMarshal.TryGetString(Chars, out var whole, out var start, out var length) && start == 0 && length == whole.Length
        ? whole
        : Chars.ToString();
}
