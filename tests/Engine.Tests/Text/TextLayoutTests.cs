using Korvane.Engine;

namespace Korvane.Engine.Tests.Text;

public sealed class TextLayoutTests
{
    private static readonly FixedFontMetrics Metrics = new();

    private static string[] Lines(TextLayout layout)
    {
        var lines = new string[layout.Lines.Count];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = layout.Lines[i];
            var chars = new System.Text.StringBuilder();
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
                chars.Append(char.ConvertFromUtf32(layout.Glyphs[g].Codepoint));
            lines[i] = chars.ToString();
        }
        return lines;
    }

    // Size 10: letters advance 5, spaces 3, ideographs 10.
    [Theory]
    [InlineData("hello world", 0f, new[] { "hello world" })]
    [InlineData("hello world", 30f, new[] { "hello", "world" })]
    [InlineData("hello  world again", 40f, new[] { "hello", "world", "again" })]
    [InlineData("abcdefghij", 20f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("one\ntwo", 0f, new[] { "one", "two" })]
    [InlineData("你好世界", 25f, new[] { "你好", "世界" })]
    public void Wraps_at_spaces_between_ideographs_and_inside_words_too_long(string text, float maxWidth, string[] expected)
    {
        var layout = new TextLayout();
        layout.Build(text, 10f, Metrics, maxWidth);
        Assert.Equal(expected, Lines(layout));
        Assert.Equal(expected.Length * 12.5f, layout.Height);
    }

    // Width 40 holds four ideographs: a word of the table moves whole to the next line, punctuation stays with its neighbour.
    [Theory]
    [InlineData("没有血腥画面也", new[] { "没有血腥", "画面也" })]
    [InlineData("没有血画面也", new[] { "没有血", "画面也" })]
    [InlineData("一二三四，五", new[] { "一二三", "四，五" })]
    [InlineData("一二三（四", new[] { "一二三", "（四" })]
    [InlineData("陌生人陌生人", new[] { "陌生人", "陌生人" })]
    public void Ideographs_break_between_the_words_of_the_table_and_never_before_closing_punctuation(string text, string[] expected)
    {
        LineBreakWords.Set(["血腥", "画面", "陌生人"]);
        try
        {
            var layout = new TextLayout();
            layout.Build(text, 10f, Metrics, 40f);
            Assert.Equal(expected, Lines(layout));
        }
        finally
        {
            LineBreakWords.Clear();
        }
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 7.5f)]
    [InlineData(TextAlignment.Right, 15f)]
    public void Aligns_each_line_inside_the_box(TextAlignment alignment, float firstX)
    {
        var layout = new TextLayout();
        layout.Build("abc", 10f, Metrics, 30f, alignment);
        Assert.Equal(firstX, layout.Glyphs[0].X);
        Assert.Equal(15f, layout.Lines[0].Width);
    }

    [Fact]
    public void Right_to_left_text_is_drawn_reversed_keeping_latin_runs_in_order()
    {
        var layout = new TextLayout();
        const string text = "سلام ab 12";
        layout.Build(text, 10f, Metrics);
        Assert.Equal(["ab 12 \uFEE1\uFEFC\uFEB3"], Lines(layout));
        // The source index lets markup map a drawn glyph back to the text.
        Assert.Equal(text.IndexOf('a'), layout.Glyphs[0].SourceIndex);
    }

    [Theory]
    // seen, lam, alef, meem: seen starts, lam and alef join as one ligature, meem stands alone.
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]
    // beh, teh, beh: starts, joins both sides, ends.
    [InlineData("بتب", "\uFE90\uFE98\uFE91")]
    // lam then alef is one ligature; a vowel mark between beh and lam does not break their join.
    [InlineData("بَلا", "\uFEFC\u064E\uFE91")]
    // Letters that join only backwards (dal) leave the next letter starting again.
    [InlineData("دب", "\uFE8F\uFEA9")]
    public void Arabic_letters_take_their_joined_forms(string text, string drawn)
    {
        var layout = new TextLayout();
        layout.Build(text, 10f, Metrics);
        Assert.Equal([drawn], Lines(layout));
    }

    [Fact]
    public void Reading_order_comes_from_the_first_strong_character()
    {
        Assert.True(TextScripts.StartsRightToLeft("  مرحبا hi"));
        Assert.False(TextScripts.StartsRightToLeft("12 hi مرحبا"));
        Assert.Equal(TextScript.Cyrillic, TextScripts.Of('Ж'));
        Assert.Equal(TextScript.Cjk, TextScripts.Of('あ'));
    }
}
