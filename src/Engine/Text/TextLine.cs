namespace Korvane.Engine;

/// <summary>A line of a laid-out text: its glyphs (in drawing order) and its width.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width);
