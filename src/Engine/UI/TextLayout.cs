/*
 * Lays out rich text in two passes that share _lines. Measure splits the items into index ranges
 * with widths, and sets Width and Height; BuildRuns then walks those ranges, aligns each line in
 * the rectangle and merges neighbours of equal style into runs. Measure must come first, and
 * BuildRuns needs the same items, measurer, font size and line spacing, because the ranges index
 * into that list and Height is used to place the block.
 */
using System.Numerics;
using System.Text;

namespace Korvane.Engine;

/// <summary>Breaks parsed rich text into lines within a width and turns the lines into styled runs.</summary>
internal sealed class TextLayout
{
    /// <summary>
    /// End is exclusive. Width can still include spaces at the line's end, which BuildRuns takes
    /// off again.
    /// </summary>
    private readonly List<(int Start, int End, float Width)> _lines = [];
    private readonly StringBuilder _builder = new();

    public float Width { get; private set; }
    public float Height { get; private set; }
    public int LineCount => _lines.Count;

    /// <summary>Breaks the items into lines; <paramref name="maxWidth"/> is ignored without wrapping.</summary>
    public void Measure(List<RichText.Item> items, ITextMeasurer measurer, float fontSize, bool wrap, float maxWidth, float lineSpacing)
    {
        _lines.Clear();
        var lineStart = 0;
        var lineWidth = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Char == '\n')
            {
                _lines.Add((lineStart, i, lineWidth));
                lineStart = i + 1;
                lineWidth = 0f;
                lastBreak = -1;
                continue;
            }
            var advance = Advance(item, measurer, fontSize);
            // The 0.01 keeps rounding from wrapping text that exactly fits. A space doesn't start
            // a new line, so spaces may hang past the limit, and an item too wide for any line
            // stays alone on one instead of leaving an empty line before it.
            if (wrap && lineWidth + advance > maxWidth + 0.01f && i > lineStart && item.Char != ' ')
            {
                if (lastBreak > lineStart)
                {
                    // With advances of 10 and a limit of 40, "aa bb" overflows at the last b: the
                    // line closes as (0, 2, 20), the space is skipped, and the new line starts at
                    // 3 with the first b re-measured as 10.
                    _lines.Add((lineStart, lastBreak, widthAtBreak));
                    lineStart = lastBreak;
                    while (lineStart < items.Count && items[lineStart].Char == ' ')
                        lineStart++;
                    lineWidth = 0f;
                    for (var k = lineStart; k < i; k++)
                        lineWidth += Advance(items[k], measurer, fontSize);
                }
                else
                {
                    // No break point since the line began, so the word itself is cut before this
                    // item.
                    _lines.Add((lineStart, i, lineWidth));
                    lineStart = i;
                    lineWidth = 0f;
                }
                lastBreak = -1;
            }
            if (item.Char == ' ')
            {
                // The width is taken before this item's advance is added, so a line broken here
                // doesn't count the item.
                lastBreak = i;
                widthAtBreak = lineWidth;
            }
            else if (FixedTextMeasurer.IsWide(item.Char) || item.Sprite is not null)
            {
                // Wide scripts break between any two characters.
                lastBreak = i;
                widthAtBreak = lineWidth;
            }
            lineWidth += advance;
        }
        // Added even when nothing is left, so empty text still measures one line high and a final
        // newline opens an empty line.
        _lines.Add((lineStart, items.Count, lineWidth));
        Width = 0f;
        foreach (var line in _lines)
            Width = MathF.Max(Width, line.Width);
        Height = _lines.Count * measurer.LineHeight(fontSize) * lineSpacing;
    }

    /// <summary>Runs of the measured lines placed in <paramref name="rect"/> (local space, y up).</summary>
    public void BuildRuns(List<RichText.Item> items, ITextMeasurer measurer, float fontSize, float lineSpacing, UIRect rect, TextAnchor alignment, bool rightToLeft, Color baseColor, List<LabelRun> runs)
    {
        runs.Clear();
        var lineHeight = measurer.LineHeight(fontSize) * lineSpacing;
        // Relies on the order of TextAnchor, three columns to a row: MiddleRight is 5, giving
        // column 2 and row 1. Halved, these become the share of free space placed left of the line
        // and above the block, here all and half.
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = rect.YMax - (rect.Height - Height) * row * 0.5f;
        for (var l = 0; l < _lines.Count; l++)
        {
            var (start, end, width) = _lines[l];
            // A space that ended a wrapped line takes no room.
            while (end > start && items[end - 1].Char == ' ' && l < _lines.Count - 1)
            {
                width -= Advance(items[end - 1], measurer, fontSize);
                end--;
            }
            var left = rect.X + (rect.Width - width) * column * 0.5f;
            var y = top - l * lineHeight;
            // Right to left, x starts at the line's right edge and moves down by each run's width;
            // a run's position is its left edge in both directions.
            var x = rightToLeft ? left + width : left;
            var i = start;
            while (i < end)
            {
                var first = items[i];
                float runWidth;
                string text;
                if (first.Sprite is not null)
                {
                    runWidth = Advance(first, measurer, fontSize);
                    text = "";
                    i++;
                }
                else
                {
                    _builder.Clear();
                    runWidth = 0f;
                    // A sprite or a change of colour or weight ends the run; an item's own colour
                    // is compared before the base colour replaces null.
                    while (i < end && items[i].Sprite is null && items[i].Color == first.Color && items[i].Bold == first.Bold)
                    {
                        _builder.Append(items[i].Char);
                        runWidth += Advance(items[i], measurer, fontSize);
                        i++;
                    }
                    if (rightToLeft)
                        Reverse(_builder);
                    text = _builder.ToString();
                }
                var runX = rightToLeft ? x - runWidth : x;
                x = rightToLeft ? x - runWidth : x + runWidth;
                runs.Add(new LabelRun(text, first.Sprite, new Vector2(runX, y), runWidth, fontSize, first.Color ?? baseColor, first.Bold));
            }
        }
    }

    private static float Advance(RichText.Item item, ITextMeasurer measurer, float fontSize)
    {
        // Sprites are scaled to the font size in height and keep their proportions: 32 by 16 at
        // size 20 advances 40. A sprite with no height counts as a square, which avoids dividing
        // by zero.
        if (item.Sprite is { } s)
            return s.Size.Y > 0 ? fontSize * s.Size.X / s.Size.Y : fontSize;
        return measurer.Advance(item.Char, fontSize, item.Bold);
    }

    private static void Reverse(StringBuilder b)
    {
        for (int a = 0, z = b.Length - 1; a < z; a++, z--)
            (b[a], b[z]) = (b[z], b[a]);
    }
}
