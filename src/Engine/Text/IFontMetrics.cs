namespace Korvane.Engine;

/// <summary>
/// Glyph metrics of the fonts the backend draws with, at a font size (pixels on the interface,
/// world units for world text). Labels and world text lay out through this, so the headless host
/// and the window agree on line breaks.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character at the size.</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>Distance between the baselines of two lines at the size.</summary>
    float LineHeight(float fontSize);

    /// <summary>Makes glyphs for these characters available (the window loads them lazily).</summary>
    void Require(ReadOnlySpan<char> text);
}
