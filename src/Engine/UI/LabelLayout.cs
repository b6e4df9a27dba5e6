using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Korvane.Engine;

/// <summary>
/// A label's text laid out: the rich text is parsed once per text, broken into lines by the shared
/// <see cref="TextLayout"/> (so labels and world text agree), and grouped into styled runs placed
/// in the label's rectangle.
/// </summary>
internal sealed class LabelLayout
{
    // Lines and glyphs are read only between a measure and the runs built from it, so every label of a
    // thread breaks its lines in one layout: a label's first layout (a page's first visit) grows no lists
    // of its own, and a label holds none.
    [ThreadStatic] private static TextLayout? t_lines;
    [ThreadStatic] private static List<LabelRun>? t_runs;
    [ThreadStatic] private static char[]? t_runChars;
    [ThreadStatic] private static StringBuilder? t_plain;
    [ThreadStatic] private static List<RichText.Style>? t_styles;

    // The styles of a tagged text by runs, where each begins in the plain text; a text all in the plain
    // style (an amount with its icon, most tagged labels) keeps none.
    private readonly List<(int Start, RichText.Style Style)> _styles = [];
    private readonly InlineSpriteMetrics _metrics = new();
    private string? _parsed;
    // Or the label's written characters (see Label.SetText), by the label's count of writes.
    private char[]? _parsedWritten;
    private int _writtenLength;
    private int _writtenVersion;
    private InlineSpriteSet? _parsedSprites;
    // A text with tags, read: its plain characters, styled by the runs of _styles. A text without
    // any (most labels) is its own plain text, all in the plain style.
    private bool _tagged;
    private char[] _chars = [];
    private int _length;
    // The runs' characters, in visual order, kept from one layout to the next: a counter's new number
    // is written over the last one's instead of making a text for it. A label that is one run of its
    // whole text keeps none.
    private char[] _runChars = [];

    /// <summary>Size of the last <see cref="Measure"/>.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }
    public float LineHeight { get; private set; }

    // The game's thread gets room for a page's longer texts (growing to them would fall in the frame a page
    // is first shown); the workers that build scenes ahead, each with a layout of its own, get none.
    private static TextLayout Lines => t_lines ??= new TextLayout(room: Runtime.Current is null ? 0 : 128);

    /// <summary>Parses the text again when it or the sprite set changed; true when it did.</summary>
    public bool Parse(string text, InlineSpriteSet? sprites)
    {
        if (string.Equals(_parsed, text, StringComparison.Ordinal) && ReferenceEquals(_parsedSprites, sprites))
            return false;
        _parsed = text;
        _parsedWritten = null;
        _parsedSprites = sprites;
        Read(text, sprites);
        return true;
    }

    /// <summary>
    /// Parses a label's written characters again when their version or the sprite set changed; an
    /// untagged text is read where it is, in the label's own array.
    /// </summary>
    public bool Parse(char[] written, int length, int version, InlineSpriteSet? sprites)
    {
        if (ReferenceEquals(_parsedWritten, written) && _writtenVersion == version && _writtenLength == length && ReferenceEquals(_parsedSprites, sprites))
            return false;
        _parsed = null;
        _parsedWritten = written;
        _writtenLength = length;
        _writtenVersion = version;
        _parsedSprites = sprites;
        Read(written.AsSpan(0, length), sprites);
        return true;
    }

    /// <summary>Room to read a tagged text of up to <paramref name="length"/> characters with an icon (an amount) without growing.</summary>
    public void Reserve(int length)
    {
        // A text read already keeps its characters: the label may be laid out before it is prepared.
        if (_chars.Length < length)
            _chars = Grown(_chars, _length, length);
        if (_metrics.Sprites.Capacity < 2)
            _metrics.Sprites.Capacity = 2;
    }

    /// <summary>A larger array from <see cref="LabelRoom"/> with the first <paramref name="kept"/> characters of <paramref name="old"/>, which goes back.</summary>
    internal static char[] Grown(char[] old, int kept, int length)
    {
        var grown = LabelRoom.Chars(length, old);
        old.AsSpan(0, kept).CopyTo(grown);
        return grown;
    }

    private void Read(ReadOnlySpan<char> text, InlineSpriteSet? sprites)
    {
        _tagged = text.Contains('<');
        if (!_tagged)
        {
            _styles.Clear();
            _metrics.Sprites.Clear();
            return;
        }
        var plain = t_plain ??= new StringBuilder();
        var styles = t_styles ??= [];
        RichText.Parse(text, sprites, plain, styles, _metrics.Sprites);
        _styles.Clear();
        var runs = 0;
        for (var i = 0; i < styles.Count; i++)
            if (i == 0 || styles[i] != styles[i - 1])
                runs++;
        if (runs > 1 || (runs == 1 && styles[0] != default))
        {
            if (_styles.Capacity < runs)
                _styles.Capacity = Math.Max(runs, _styles.Capacity * 2);
            for (var i = 0; i < styles.Count; i++)
                if (i == 0 || styles[i] != styles[i - 1])
                    _styles.Add((i, styles[i]));
        }
        styles.Clear();
        if (_chars.Length < plain.Length)
            _chars = LabelRoom.Chars(plain.Length * 2, _chars);
        plain.CopyTo(0, _chars, plain.Length);
        _length = plain.Length;
    }

    private ReadOnlySpan<char> Plain => _tagged ? _chars.AsSpan(0, _length)
        : _parsedWritten is { } written ? written.AsSpan(0, _writtenLength) : _parsed.AsSpan();

    private RichText.Style StyleAt(int index)
    {
        if (!_tagged)
            return default;
        if (_styles.Count == 0)
            return default;
        // The last run that begins at or before the index.
        int low = 0, high = _styles.Count - 1;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (_styles[mid].Start <= index)
                low = mid;
            else
                high = mid - 1;
        }
        return _styles[low].Style;
    }

    public void Measure(IFontMetrics font, float fontSize, float maxWidth, bool rightToLeft)
    {
        _metrics.Font = font;
        var text = Plain;
        font.Require(text);
        var lines = Lines;
        lines.Build(text, fontSize, _metrics, maxWidth, TextAlignment.Left, rightToLeft);
        Width = lines.Width;
        Height = lines.Height;
        LineHeight = lines.LineHeight;
    }

    /// <summary>Size of the text at a font size and wrap width, without touching the shown layout.</summary>
    public System.Numerics.Vector2 MeasureAside(IFontMetrics font, float fontSize, float maxWidth, bool rightToLeft)
    {
        _metrics.Font = font;
        var lines = Lines;
        lines.Build(Plain, fontSize, _metrics, maxWidth, TextAlignment.Left, rightToLeft);
        return new System.Numerics.Vector2(lines.Width, lines.Height);
    }

    /// <summary>Runs of the last measure, aligned in <paramref name="rect"/> (local space, y up); called right after it.</summary>
    public void BuildRuns(float fontSize, UIRect rect, TextAnchor alignment, Color baseColor, LabelRuns runs)
    {
        var text = Lines;
        // The game's thread gets room for a page's longer texts, as for its lines.
        var built = t_runs ??= new List<LabelRun>(Runtime.Current is null ? 0 : 32);
        built.Clear();
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = rect.YMax - (rect.Height - Height) * row * 0.5f;
        var glyphs = text.Glyphs;
        var lines = text.Lines;
        // Written on this thread's first, then kept in the label's own where it needs them. At most two
        // characters a glyph.
        var chars = t_runChars ??= new char[Runtime.Current is null ? 0 : 256];
        if (chars.Length < 2 * glyphs.Count)
            t_runChars = chars = new char[Math.Max(2 * glyphs.Count, 2 * chars.Length)];
        var used = 0;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var left = rect.X + (rect.Width - line.Width) * column * 0.5f;
            var y = top - l * text.LineHeight;
            var end = line.FirstGlyph + line.GlyphCount;
            var g = line.FirstGlyph;
            while (g < end)
            {
                var first = glyphs[g];
                var style = StyleAt(first.SourceIndex);
                var sprite = SpriteOf(first.Codepoint);
                var x = first.X;
                var width = 0f;
                var start = used;
                if (sprite is not null)
                {
                    width = first.Advance;
                    g++;
                }
                else
                {
                    while (g < end && SpriteOf(glyphs[g].Codepoint) is null && StyleAt(glyphs[g].SourceIndex) == style)
                    {
                        var codepoint = glyphs[g].Codepoint;
                        if (codepoint < 0x10000)
                            chars[used++] = (char)codepoint;
                        else
                            used += new Rune(codepoint).EncodeToUtf16(chars.AsSpan(used));
                        width += glyphs[g].Advance;
                        g++;
                    }
                }
                // Inline sprites keep their own colours; only the label's alpha reaches them.
                var color = sprite is null ? style.Color ?? baseColor : Color.White.WithAlpha(baseColor.A);
                built.Add(new LabelRun(chars.AsMemory(start, used - start), sprite, new Vector2(left + x, y), width, fontSize, color, style.Bold, style.Link));
            }
        }
        // A plain one-line label is one run of its whole text: it shares the text rather than copying it.
        if (built.Count == 1 && _parsed is { } whole && whole.AsSpan().SequenceEqual(chars.AsSpan(0, used)))
            built[0] = built[0] with { Chars = whole.AsMemory() };
        // Written characters too: the label lays them out again whenever it writes over them.
        else if (built.Count == 1 && _parsedWritten is { } written && written.AsSpan(0, _writtenLength).SequenceEqual(chars.AsSpan(0, used)))
            built[0] = built[0] with { Chars = written.AsMemory(0, _writtenLength) };
        else if (used > 0)
        {
            if (_runChars.Length < used)
                _runChars = LabelRoom.Chars(used, _runChars);
            chars.AsSpan(0, used).CopyTo(_runChars);
            for (var i = 0; i < built.Count; i++)
                if (built[i].Chars.Length > 0)
                    built[i] = built[i] with { Chars = MemoryMarshal.TryGetArray(built[i].Chars, out var slice) ? _runChars.AsMemory(slice.Offset, slice.Count) : default };
        }
        runs.Set(built);
        built.Clear();
    }

    private Sprite? SpriteOf(int codepoint)
    {
        var index = codepoint - RichText.SpriteBase;
        return index >= 0 && index < _metrics.Sprites.Count ? _metrics.Sprites[index] : null;
    }
}
