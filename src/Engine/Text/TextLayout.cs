namespace Korvane.Engine;

/// <summary>
/// Breaks a text into lines that fit a width and places every character, left to right in drawing
/// order; right-to-left paragraphs are drawn reversed, keeping runs of Latin letters and digits in
/// their own order. Reused between calls, so laying out the same label every frame allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedGlyph> _glyphs;
    private readonly List<TextLine> _lines;
    private readonly List<(int Codepoint, int Source)> _chars;
    private readonly List<(int Codepoint, int Source)> _visual;
    // Per character: no line break between it and the next one (inside a word, at punctuation).
    private readonly List<bool> _joined;

    /// <param name="room">Characters the lists hold before they first grow.</param>
    public TextLayout(int room = 0)
    {
        _glyphs = new(room);
        _lines = new(room / 16);
        _chars = new(room);
        _visual = new(room);
        _joined = new(room);
    }

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Widest line.</summary>
    public float Width { get; private set; }
    public float LineHeight { get; private set; }
    public float Height => _lines.Count * LineHeight;

    /// <param name="maxWidth">Wrap width; 0 or less keeps every paragraph on one line.</param>
    /// <param name="rightToLeft">Reading order; null takes it from the first strong character.</param>
    public void Build(ReadOnlySpan<char> text, float fontSize, IFontMetrics metrics, float maxWidth = 0,
        TextAlignment alignment = TextAlignment.Left, bool? rightToLeft = null)
    {
        _glyphs.Clear();
        _lines.Clear();
        Width = 0;
        LineHeight = metrics.LineHeight(fontSize);
        var rtl = rightToLeft ?? TextScripts.StartsRightToLeft(text);

        var start = 0;
        while (true)
        {
            var end = text[start..].IndexOf('\n');
            var paragraphEnd = end < 0 ? text.Length : start + end;
            Decode(text, start, paragraphEnd);
            BreakParagraph(fontSize, metrics, maxWidth, rtl);
            if (end < 0)
                break;
            start = paragraphEnd + 1;
        }

        var box = maxWidth > 0 ? maxWidth : Width;
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var offset = alignment switch
            {
                TextAlignment.Center => (box - line.Width) / 2f,
                TextAlignment.Right => box - line.Width,
                _ => 0f,
            };
            if (offset == 0f)
                continue;
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
                _glyphs[g] = _glyphs[g] with { X = _glyphs[g].X + offset };
        }
    }

    private void Decode(ReadOnlySpan<char> text, int from, int to)
    {
        _chars.Clear();
        for (var i = from; i < to; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < to && char.IsLowSurrogate(text[i + 1]))
            {
                _chars.Add((char.ConvertToUtf32(c, text[i + 1]), i));
                i++;
                continue;
            }
            if (c != '\r')
                _chars.Add((c, i));
        }
        ArabicShaping.Shape(_chars);
    }

    private void BreakParagraph(float fontSize, IFontMetrics metrics, float maxWidth, bool rtl)
    {
        if (maxWidth > 0)
            MarkJoined();
        var lineStart = 0;
        while (true)
        {
            var width = 0f;
            var breakAt = -1;
            var i = lineStart;
            for (; i < _chars.Count; i++)
            {
                var c = _chars[i].Codepoint;
                var advance = metrics.Advance(c, fontSize);
                if (maxWidth > 0 && width + advance > maxWidth && i > lineStart && c != ' ')
                    break;
                width += advance;
                if (c == ' ')
                    breakAt = i + 1;
                else if (maxWidth > 0 && i + 1 < _chars.Count && !_joined[i] && (TextScripts.BreaksAnywhere(c) || TextScripts.BreaksAnywhere(_chars[i + 1].Codepoint)))
                    breakAt = i + 1;
            }
            var lineEnd = i >= _chars.Count ? _chars.Count : breakAt > lineStart ? breakAt : i;
            EmitLine(lineStart, lineEnd, fontSize, metrics, rtl);
            if (lineEnd >= _chars.Count)
                return;
            lineStart = lineEnd;
            while (lineStart < _chars.Count && _chars[lineStart].Codepoint == ' ')
                lineStart++;
            if (lineStart >= _chars.Count)
                return;
        }
    }

    // Words of the break table and punctuation stay on one line with their neighbours.
    private void MarkJoined()
    {
        _joined.Clear();
        for (var i = 0; i < _chars.Count; i++)
            _joined.Add(i + 1 < _chars.Count && (LineBreakWords.IsOpening(_chars[i].Codepoint) || LineBreakWords.IsClosing(_chars[i + 1].Codepoint)));
        if (LineBreakWords.Count == 0)
            return;
        for (var i = 0; i < _chars.Count;)
        {
            var length = TextScripts.BreaksAnywhere(_chars[i].Codepoint) ? LineBreakWords.MatchAt(_chars, i) : 0;
            if (length < 2)
            {
                i++;
                continue;
            }
            for (var k = i; k < i + length - 1; k++)
                _joined[k] = true;
            i += length;
        }
    }

    private void EmitLine(int from, int to, float fontSize, IFontMetrics metrics, bool rtl)
    {
        // Spaces that ended the line don't count towards its width.
        while (to > from && _chars[to - 1].Codepoint == ' ')
            to--;
        _visual.Clear();
        for (var i = from; i < to; i++)
            _visual.Add(_chars[i]);
        if (rtl)
            ToVisualOrder();

        var first = _glyphs.Count;
        var x = 0f;
        foreach (var (c, source) in _visual)
        {
            var advance = metrics.Advance(c, fontSize);
            _glyphs.Add(new PlacedGlyph(c, x, advance, _lines.Count, source));
            x += advance;
        }
        _lines.Add(new TextLine(first, _glyphs.Count - first, x));
        Width = Math.Max(Width, x);
    }

    /// <summary>Reverses the line, then turns runs of left-to-right letters and digits back.</summary>
    private void ToVisualOrder()
    {
        _visual.Reverse();
        var i = 0;
        while (i < _visual.Count)
        {
            if (!TextScripts.IsLeftToRight(_visual[i].Codepoint))
            {
                i++;
                continue;
            }
            var end = i;
            // A run keeps the spaces and punctuation between its words ("abc def" stays in order).
            for (var j = i; j < _visual.Count && !TextScripts.IsRightToLeft(_visual[j].Codepoint); j++)
                if (TextScripts.IsLeftToRight(_visual[j].Codepoint))
                    end = j;
            _visual.Reverse(i, end - i + 1);
            i = end + 1;
        }
    }
}
