using System.Numerics;
using System.Text;

namespace Korvane.Engine;

/// <summary>
/// A label's text laid out: the rich text is parsed once per text, broken into lines by the shared
/// <see cref="TextLayout"/> (so labels and world text agree), and grouped into styled runs placed
/// in the label's rectangle.
/// </summary>
internal sealed class LabelLayout
{
    private readonly StringBuilder _plain = new();
    private readonly List<RichText.Style> _styles = [];
    private readonly InlineSpriteMetrics _metrics = new();
    private readonly TextLayout _text = new();
    private readonly TextLayout _measure = new();
    private readonly StringBuilder _run = new();
    private string? _parsed;
    private InlineSpriteSet? _parsedSprites;
    private char[] _chars = [];

    public float Width => _text.Width;
    public float Height => _text.Height;
    public float LineHeight => _text.LineHeight;

    /// <summary>Parses the text again when it or the sprite set changed; true when it did.</summary>
    public bool Parse(string text, InlineSpriteSet? sprites)
    {
        if (string.Equals(_parsed, text, StringComparison.Ordinal) && ReferenceEquals(_parsedSprites, sprites))
            return false;
        RichText.Parse(text, sprites, _plain, _styles, _metrics.Sprites);
        if (_chars.Length < _plain.Length)
            _chars = new char[_plain.Length * 2];
        _plain.CopyTo(0, _chars, _plain.Length);
        _parsed = text;
        _parsedSprites = sprites;
        return true;
    }

    public void Measure(IFontMetrics font, float fontSize, float maxWidth, bool rightToLeft)
    {
        _metrics.Font = font;
        var text = _chars.AsSpan(0, _plain.Length);
        font.Require(text);
        _text.Build(text, fontSize, _metrics, maxWidth, TextAlignment.Left, rightToLeft);
    }

    /// <summary>Size of the text at a font size and wrap width, without touching the shown layout.</summary>
    public System.Numerics.Vector2 MeasureAside(IFontMetrics font, float fontSize, float maxWidth, bool rightToLeft)
    {
        _metrics.Font = font;
        _measure.Build(_chars.AsSpan(0, _plain.Length), fontSize, _metrics, maxWidth, TextAlignment.Left, rightToLeft);
        return new System.Numerics.Vector2(_measure.Width, _measure.Height);
    }

    /// <summary>Runs of the last measure, aligned in <paramref name="rect"/> (local space, y up).</summary>
    public void BuildRuns(float fontSize, UIRect rect, TextAnchor alignment, Color baseColor, List<LabelRun> runs)
    {
        runs.Clear();
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = rect.YMax - (rect.Height - Height) * row * 0.5f;
        var glyphs = _text.Glyphs;
        var lines = _text.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var left = rect.X + (rect.Width - line.Width) * column * 0.5f;
            var y = top - l * _text.LineHeight;
            var end = line.FirstGlyph + line.GlyphCount;
            var g = line.FirstGlyph;
            while (g < end)
            {
                var first = glyphs[g];
                var style = _styles[first.SourceIndex];
                var sprite = SpriteOf(first.Codepoint);
                var x = first.X;
                var width = 0f;
                _run.Clear();
                if (sprite is not null)
                {
                    width = first.Advance;
                    g++;
                }
                else
                {
                    while (g < end && SpriteOf(glyphs[g].Codepoint) is null && _styles[glyphs[g].SourceIndex] == style)
                    {
                        AppendCodepoint(_run, glyphs[g].Codepoint);
                        width += glyphs[g].Advance;
                        g++;
                    }
                }
                // Inline sprites keep their own colours; only the label's alpha reaches them.
                var color = sprite is null ? style.Color ?? baseColor : Color.White.WithAlpha(baseColor.A);
                runs.Add(new LabelRun(RunText(), sprite, new Vector2(left + x, y), width, fontSize, color, style.Bold, style.Link));
            }
        }
    }

    // A plain one-line label is one run of its whole text: it shares the text rather than copying it.
    private string RunText() => _parsed is { } whole && _run.Equals(whole.AsSpan()) ? whole : _run.ToString();

    private static void AppendCodepoint(StringBuilder b, int codepoint)
    {
        if (codepoint < 0x10000)
        {
            b.Append((char)codepoint);
            return;
        }
        Span<char> pair = stackalloc char[2];
        new Rune(codepoint).EncodeToUtf16(pair);
        b.Append(pair);
    }

    private Sprite? SpriteOf(int codepoint)
    {
        var index = codepoint - RichText.SpriteBase;
        return index >= 0 && index < _metrics.Sprites.Count ? _metrics.Sprites[index] : null;
    }
}
